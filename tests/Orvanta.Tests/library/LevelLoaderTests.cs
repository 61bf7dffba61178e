/*
 * Checks the loading screen's progress slider, first as a plain calculation and then on a running
 * host until the main screen takes over.
 */
using Orvanta.Engine;
using Orvanta.Library;

namespace Orvanta.Tests.Library;

public class LevelLoaderTests
{
    /// <summary>
    /// Progress is divided by 0.9 and limited to 0 to 100: 0.45 gives 50, while 0.95 stays at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 50f)]
    [InlineData(0.9f, 100f)]
    [InlineData(0.95f, 100f)]
    [InlineData(1f, 100f)]
    [InlineData(-0.2f, 0f)]
    public void The_slider_shows_progress_over_0_9_in_percent(float engineProgress, float expected) =>
        Assert.Equal(expected, LevelLoader.SliderValueFor(engineProgress));

    [Fact]
    public void The_loading_screen_fills_its_slider_and_hands_over_to_the_editor()
    {
        using var host = AppHost.Start(AppScreens.Loading);
        var slider = host.World.Find("LoadingSlider")!.GetComponent<Slider>()!;
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        host.StepUntil(() => host.World.Screens.ActiveScreenName == AppScreens.Main, maxFrames: 60);

        Assert.Contains(50f, seen);
        Assert.Equal(100f, seen[^1]);
        // Equality with its sorted self means the slider never moved backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.False(slider.IsAlive());
        Assert.False(host.World.Screens.IsLoaded(AppScreens.Loading));
    }
}
