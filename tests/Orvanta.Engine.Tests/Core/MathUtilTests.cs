/*
 * Checks rounding to the nearest power of two: ties go up, so 384, midway between 256 and 512,
 * gives 512.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class MathUtilTests
{
    [Theory]
    [InlineData(300, 256)]
    [InlineData(256, 256)]
    [InlineData(383, 256)]
    [InlineData(384, 512)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void Closest_power_of_two(int value, int expected) => Assert.Equal(expected, MathUtil.ClosestPowerOfTwo(value));
}
