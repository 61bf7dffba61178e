using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>Keeps the display on while its screen runs and turns the screen upright or on its side.</summary>
public sealed class ChangeOrientation : Behaviour
{
    protected override void Start() => ScreenSleep.For(World).SleepTimeout = ScreenSleep.NeverSleep;

    public void ChangeToPortrait() => ScreenOrientationSetting.For(World).Orientation = ScreenOrientation.Portrait;

    public void ChangeToLandscape() => ScreenOrientationSetting.For(World).Orientation = ScreenOrientation.LandscapeLeft;
}
