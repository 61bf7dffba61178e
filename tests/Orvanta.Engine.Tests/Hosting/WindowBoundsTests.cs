namespace Orvanta.Engine.Tests.Hosting;

/// <summary>A remembered window place made fit the monitor it opens on.</summary>
public class WindowBoundsTests
{
    [Theory]
    // Fits as it was.
    [InlineData(100, 50, 1280, 720, 100, 50, 1280, 720)]
    // Bigger than the monitor: as big as the monitor, at its corner.
    [InlineData(100, 50, 4000, 3000, 0, 0, 1920, 1080)]
    // Too small: the window's least size.
    [InlineData(10, 10, 50, 20, 10, 10, 360, 360)]
    // Off the monitor (a monitor that went away): moved back on, keeping its size.
    [InlineData(5000, -400, 800, 600, 1120, 0, 800, 600)]
    [InlineData(-900, 900, 800, 600, 0, 480, 800, 600)]
    public void A_remembered_place_is_made_fit_a_1920_by_1080_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowBounds(x, y, w, h, Maximized: true).FitTo(0, 0, 1920, 1080);
        Assert.Equal(new WindowBounds(ex, ey, ew, eh, Maximized: true), fitted);
    }

    [Fact]
    public void A_second_monitor_keeps_its_own_origin() =>
        Assert.Equal(new WindowBounds(1920, 0, 800, 600, false), new WindowBounds(0, 0, 800, 600, false).FitTo(1920, 0, 1280, 1024));
}
