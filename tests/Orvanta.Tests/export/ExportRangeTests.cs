/*
 * Feeds pairs of start and end texts to ExportRange.Resolve with a music length of 200 seconds,
 * which is 3:20 on a clock. One table holds pairs that give a start and a length, the other pairs
 * that give an error and the box it belongs to.
 */
using Orvanta.Export;

namespace Orvanta.Tests.Export;

/// <summary>The export view's start and end boxes read as a part of a 200-second music.</summary>
public sealed class ExportRangeTests
{
    /// <summary>
    /// "1:23.5" is 60 + 23.5 = 83.5 and "2:00" is 120, so the length is 36.5. An empty end gives a
    /// null length, not the seconds left.
    /// </summary>
    public static TheoryData<string, string, double, double?> Ranges => new()
    {
        { "", "", 0, null },
        { "83.5", "", 83.5, null },
        { "1:23.5", "2:00", 83.5, 36.5 },
        { " 0:05 ", "200", 5, 195 },
        { "0:00:10", "0:01:10", 10, 60 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Times_in_seconds_or_on_a_clock_give_the_start_and_the_length(string start, string end, double wantStart, double? wantLength)
    {
        var r = ExportRange.Resolve(start, end, 200);
        Assert.Null(r.Error);
        Assert.Equal(wantStart, r.Start, 9);
        Assert.Equal(wantLength, r.Duration);
    }

    /// <summary>
    /// Box 0 is the start and box 1 the end. The limits differ: 200 is refused as a start but
    /// accepted as an end, and "3:21" is one second too late.
    /// </summary>
    public static TheoryData<string, string, int, string> Wrong => new()
    {
        { "1,5", "", 0, "with a point for fractions" },
        { "1:75", "", 0, "minutes and seconds" },
        { "-3", "", 0, "Give seconds" },
        { "200", "", 0, "The music ends at 3:20; start before it." },
        { "10", "abc", 1, "Give seconds" },
        { "10", "10", 1, "The end must come after the start." },
        { "", "3:21", 1, "The music ends at 3:20; end there or before." },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void A_time_that_cannot_be_used_names_its_box_and_why(string start, string end, int box, string why)
    {
        var r = ExportRange.Resolve(start, end, 200);
        Assert.Equal(box, r.WrongBox);
        Assert.Contains(why, r.Error);
    }
}
