using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;
using Orvanta.Settings;

namespace Orvanta.Tests.Screens;

/// <summary>"Apply" and "Delete object" at the foot of the object settings view, on the editor as the app builds it.</summary>
public class SettingsFootTests
{
    [Theory]
    [InlineData(PlatformProfile.Desktop, 1280, 720)]
    [InlineData(PlatformProfile.Android, 720, 1280)]
    public void Apply_is_in_view_beside_delete_for_a_spectrum_and_delete_takes_the_foot_alone_otherwise(PlatformProfile profile, int width, int height)
    {
        using var host = AppHost.Start(AppScreens.Main, profile, steps: 3, screenSize: new Vector2(width, height));
        var world = host.World;
        var registry = world.FindObjectsOfType<AddObjects>().Single();
        var gizmo = world.FindObjectsOfType<TransformGizmo>().Single();
        var player = new ScriptPlayer(world, Array.Empty<string>());
        RectF Rect(string name) => world.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;

        registry.AddBarvane();
        host.Step(2);
        gizmo.ClearAndAddTarget(registry.LastAddedObject!.Transform);
        host.Step(2);
        // Clickable where it stands: shown, not scrolled away, not covered; the list ends above the foot.
        var apply = Rect(SpectrumSettingsPanel.ApplyButtonName);
        Assert.Equal(apply.Center, player.ClickPoint(SpectrumSettingsPanel.ApplyButtonName));
        var delete = Rect("DeleteObjectBtn");
        Assert.Equal(delete.Center, player.ClickPoint("DeleteObjectBtn"));
        Assert.True(delete.XMax <= apply.X, $"{delete} left of {apply}");
        Assert.Equal(delete.Y, apply.Y, 1);
        Assert.True(Rect("ObjectsSettingsList").YMax <= apply.Y, "the list runs under the foot");

        // Apply works from there: the bar count typed into the advanced section is applied.
        var settings = world.FindObjectsOfType<ObjectsSettings>().Single();
        settings.BarAmount!.Text = "12";
        var steps = new ScriptPlayer(world, [$"click {SpectrumSettingsPanel.ApplyButtonName}", "wait 2"]).Run();
        while (steps.MoveNext()) host.Step();
        Assert.Equal(12, registry.LastAddedObject!.GetComponent<Orvanta.Visualizer.Barvane>()!.barAmount);

        registry.AddText();
        host.Step(2);
        gizmo.ClearAndAddTarget(registry.LastAddedObject!.Transform);
        host.Step(2);
        Assert.Null(world.Find(SpectrumSettingsPanel.ApplyButtonName));
        var alone = Rect("DeleteObjectBtn");
        Assert.True(alone.Width > delete.Width * 1.8f, $"{alone} spans the foot");
    }
}
