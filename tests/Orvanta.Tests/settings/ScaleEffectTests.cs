/*
 * Exercises the effect that scales an image between two bounds, from adding it through the
 * settings to removing it, plus the slider for the background's ratio. Each test builds its own
 * world, selects an image where it needs one, edits the boxes and then steps the host, because box
 * text reaches the effect during a frame and not when it is typed. Results are read from the
 * effect's fields, the image's transform, the section's active state and the log.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

public class ScaleEffectTests
{
    /// <summary>
    /// Counts the log entries containing the notice text, so a second notice shows up as 2 rather
    /// than being hidden by a plain contains check.
    /// </summary>
    private static int Notices(ObjectSectionsFixture f) =>
        f.World.Log.Entries.Count(e => e.Message.Contains(ObjectsSettings.ScaleEffectNotice));

    [Fact]
    public void Adding_a_scale_effect_twice_adds_one_effect_and_one_notice()
    {
        using var f = new ObjectSectionsFixture();
        var image = f.Add(f.Registry.AddImage);
        f.Select(image);
        f.Settings.AddScaleEffect();
        // The effect's section opens at once.
        Assert.True(f.Settings.ScaleObjectSettings!.ActiveSelf);
        // Single fails on zero as well as on two, and the tuple pins the starting bounds of 1 and
        // 2.
        var effect = Assert.Single(image.Components.OfType<OutputVolume>());
        Assert.Equal((OutputVolume.OutputType.ObjectScale, OutputVolume.SourceType.AudioListener, 1f, 2f),
            (effect.outputType, effect.sourceType, effect.outputScaleMin, effect.outputScaleMax));
        Assert.Equal(1, Notices(f));

        f.Settings.AddScaleEffect();
        Assert.Single(image.Components.OfType<OutputVolume>());
        Assert.Equal(1, Notices(f));
    }

    /// <summary>
    /// The first row equals the starting bounds, so only the second, 3 and 4.5, proves that the
    /// text replaces them.
    /// </summary>
    [Theory]
    [InlineData("1", "2", 1f, 2f)]
    [InlineData("3", "4.5", 3f, 4.5f)]
    public void After_adding_the_next_frame_applies_the_two_boxes(string min, string max, float expectedMin, float expectedMax)
    {
        using var f = new ObjectSectionsFixture();
        var image = f.Add(f.Registry.AddImage);
        f.Select(image);
        // The boxes are filled before the effect exists; the single step after adding must still
        // pick them up.
        f.Settings.MinScaleBox!.Text = min;
        f.Settings.MaxScaleBox!.Text = max;
        f.Settings.AddScaleEffect();
        f.Host.Step();
        var effect = ObjectKinds.ScaleEffectOf(image)!;
        Assert.Equal((expectedMin, expectedMax), (effect.outputScaleMin, effect.outputScaleMax));
    }

    [Fact]
    public void An_image_with_the_effect_takes_a_uniform_scale_within_the_bounds_and_keeps_it_when_the_effect_is_removed()
    {
        using var f = new ObjectSectionsFixture();
        var image = f.Add(f.Registry.AddImage);
        Assert.Equal(new Vector3(50, 50, 1), image.Transform.LocalScale);
        f.Select(image);
        f.Settings.AddScaleEffect();
        f.Host.Step(10);
        var scale = image.Transform.LocalScale;
        // The image starts at (50, 50, 1), so equal X, Y and Z mean the effect overwrites all
        // three axes instead of multiplying the old scale.
        Assert.Equal(scale.X, scale.Y);
        Assert.Equal(scale.X, scale.Z);
        Assert.InRange(scale.X, 1f, 2f);

        // Selecting again shows the section with the bounds.
        f.Select(image);
        Assert.True(f.Settings.ScaleObjectSettings!.ActiveSelf);
        Assert.Equal(("1", "2"), (f.Settings.MinScaleBox!.Text, f.Settings.MaxScaleBox!.Text));

        // The new range of 5 to 6 does not overlap 1 to 2, so a scale inside it cannot be left
        // over from the earlier bounds.
        f.Settings.MinScaleBox.Text = "5";
        f.Settings.MaxScaleBox.Text = "6";
        f.Host.Step(10);
        Assert.InRange(image.Transform.LocalScale.X, 5f, 6f);

        var remover = f.Settings.ScaleObjectSettings.GetComponentInChildren<RemoveObjectComponents>()!;
        remover.RemoveScaleEffect();
        f.Host.Step();
        // Read one frame after the removal; the five further frames would expose anything still
        // driving the scale.
        var kept = image.Transform.LocalScale;
        Assert.Null(ObjectKinds.ScaleEffectOf(image));
        Assert.Empty(image.Components.OfType<OutputVolume>());
        Assert.False(f.Settings.ScaleObjectSettings.ActiveSelf);
        f.Host.Step(5);
        Assert.Equal(kept, image.Transform.LocalScale);
    }

    [Fact]
    public void An_unreadable_bound_is_logged_once_and_the_bound_keeps_its_value()
    {
        using var f = new ObjectSectionsFixture();
        var image = f.Add(f.Registry.AddImage);
        f.Select(image);
        f.Settings.AddScaleEffect();
        f.Settings.MinScaleBox!.Text = "1.5";
        f.Settings.MaxScaleBox!.Text = "3";
        f.Host.Step();
        // Clearing here makes the later count cover only the frames with the unreadable text.
        f.World.Log.Clear();

        f.Settings.MinScaleBox.Text = "big";
        // A valid 9 waits in the box while the lower bound fails, and is applied only once that
        // one reads, giving (2, 9) at the end.
        f.Settings.MaxScaleBox.Text = "9";
        f.Host.Step(3);
        var effect = ObjectKinds.ScaleEffectOf(image)!;
        // The failure stops the update before the upper bound, every frame, but is logged on the first only.
        Assert.Equal((1.5f, 3f), (effect.outputScaleMin, effect.outputScaleMax));
        Assert.Equal(1, f.World.Log.Entries.Count(e => e.Level == LogLevel.Error));

        // An emptied box is no better, and a readable one again is applied with its mark taken away.
        f.Settings.MinScaleBox.Text = "";
        f.Host.Step(3);
        Assert.Equal(1.5f, effect.outputScaleMin);
        f.Settings.MinScaleBox.Text = "2";
        f.Host.Step();
        Assert.Equal((2f, 9f), (effect.outputScaleMin, effect.outputScaleMax));
        Assert.False(f.Settings.MinScaleBox.IsMarked);
    }

    [Fact]
    public void Removing_with_nothing_selected_or_no_effect_changes_nothing()
    {
        using var f = new ObjectSectionsFixture();
        var image = f.Add(f.Registry.AddImage);
        // The section is still hidden at this point, so the search has to include inactive
        // objects.
        var remover = f.Settings.ScaleObjectSettings!.GetComponentInChildren<RemoveObjectComponents>(includeInactive: true)!;
        f.Settings.ScaleObjectSettings.SetActive(true);
        remover.RemoveScaleEffect();
        f.Select(image);
        // Forced visible again after the selection, so the last assertion can tell whether the
        // removal hid it.
        f.Settings.ScaleObjectSettings.SetActive(true);
        remover.RemoveScaleEffect();
        Assert.True(f.Settings.ScaleObjectSettings.ActiveSelf);
    }

    [Fact]
    public void The_size_slider_sets_the_background_ratio()
    {
        using var f = new ObjectSectionsFixture();
        var ui = new Orvanta.Screens.UIBuilder(f.World);
        var canvas = ui.Canvas("BackgroundCanvas");
        // The canvas is 2:1, so a square background after the slider moves to 1 cannot come from
        // simply filling it.
        canvas.GetComponent<RectTransform>()!.SetRect(0, 0, 1000, 500);
        var background = ui.Panel("BackgroundImage", canvas.Transform, Color.White);
        background.Rect.Stretch();
        var view = f.World.CreateObject("BackgroundSettingsView", canvas.Transform);
        view.AddComponent<RectTransform>().Stretch();
        ui.ScrollList("BackgroundSettingsList", view.Transform);
        var slider = Orvanta.Screens.ObjectSettingsViewBuilder.BuildBackgroundSize(ui, view, f.Settings, background, 16f / 9f);
        f.Host.Step();
        // Until the slider moves, the background keeps filling its canvas.
        Assert.Null(background.GetComponent<AspectRatioFitter>());

        slider.Value = 1f;
        f.Host.Step();
        var rect = background.Rect.ScreenRect;
        Assert.Equal(1f, rect.Width / rect.Height, 3);
        Assert.Equal(1f, background.GetComponent<AspectRatioFitter>()!.AspectRatio);
    }
}
