namespace Orvanta.Engine;

public static class MathUtil
{
    /// <summary>The power of two nearest to <paramref name="value"/> (the upper one on a tie); 0 for values below 1.</summary>
    public static int ClosestPowerOfTwo(int value)
    {
        if (value < 1) return 0;
        if (value >= 1 << 30) return 1 << 30;
        int upper = 1;
        while (upper < value) upper <<= 1;
        int lower = upper >> 1;
        return lower > 0 && value - lower < upper - value ? lower : upper;
    }

    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    /// <summary>3u² − 2u³ for u clamped to [0, 1]: the weight of a smooth step between two values.</summary>
    public static float SmoothStepWeight(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
