/*
 * Opens the export view by a script on the desktop and Android profiles, then picks each preset in
 * turn and compares the canvas frame's proportions with it.
 */
using Orvanta.Engine;
using Orvanta.Export;

namespace Orvanta.Tests.Export;

/// <summary>The export view's size list on the editor as the app builds it.</summary>
public class ExportSizeTests
{
    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Android)]
    public void Each_picked_size_gives_the_composition_frame_its_proportions_at_once(PlatformProfile profile)
    {
        using var host = AppHost.Start(AppScreens.Main, profile: profile, steps: 2);
        var steps = new ScriptPlayer(host.World, ["click ExportBtn", "wait 2"]).Run();
        while (steps.MoveNext()) host.Step();
        var view = host.World.FindObjectsOfType<ExportView>().Single();
        var frame = host.World.Find("RecordingCanvas")!.GetComponent<RectTransform>()!;

        for (int i = 0; i < VideoSizes.Presets.Length; i++)
        {
            view.SizeList!.Value = i;
            // A single frame is all the layout gets to follow the new choice, which is what "at
            // once" means here.
            host.Step();
            var r = frame.ScreenRect;
            // Width over height is compared to two decimals, which leaves room for rounding in the
            // layout.
            Assert.Equal(VideoSizes.Presets[i].Aspect, r.Width / r.Height, 2);
        }
    }
}
