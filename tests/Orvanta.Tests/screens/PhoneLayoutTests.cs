using System.Numerics;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Screens;

namespace Orvanta.Tests.Screens;

public class PhoneLayoutTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void The_phone_editor_stacks_frame_panel_and_bar_without_gaps_and_opens_the_list_over_the_frame(int width, int height)
    {
        using var host = AppHost.Start(AppScreens.Main, PlatformProfile.Android, steps: 3, screenSize: new Vector2(width, height));
        var world = host.World;
        RectF Rect(string name) => world.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;

        var frame = Rect("RecordingCanvas");
        var panel = Rect("SidePanel");
        var bar = Rect("MusicBar");
        // The frame fills the area's width at the video's proportions, and the panel starts right under it.
        Assert.Equal(width - MainScreenBuilder.NavWidth, frame.Width, 1);
        Assert.Equal(frame.Width / MainScreenBuilder.VideoAspect, frame.Height, 1);
        Assert.Equal(frame.YMax, panel.Y, 1);
        Assert.Equal(panel.YMax, bar.Y, 1);

        // The slider has a row of its own across most of the bar.
        Assert.True(Rect("RenderingSlider").Width > bar.Width * 0.7f);

        world.Find(MusicBar.ListButtonName)!.GetComponent<Button>()!.Click();
        host.Step(2);
        var list = Rect(MusicBar.ListPanelName);
        Assert.True(list.Width > 0 && list.Height > 0);
        Assert.True(list.Y >= frame.Y && list.YMax <= frame.YMax && list.X >= frame.X && list.XMax <= frame.XMax, $"{list} inside {frame}");
    }
}
