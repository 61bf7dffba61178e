using System.Numerics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Smoke;

/// <summary>The spectrum settings panel in the real window: select a spectrum, edit it, apply, see the new bars.</summary>
[Collection("window")]
public sealed class SpectrumPanelTests(WindowFixture window)
{
    private static void Play(WindowHost host, params string[] lines)
    {
        var steps = new ScriptPlayer(host.World, lines).Run();
        while (steps.MoveNext()) host.Step();
    }


    private static void Click(WindowHost host, Vector2 at)
    {
        host.World.Input.ReportPointer(at);
        host.Step();
        host.World.Input.ReportButton(PointerButton.Primary, true);
        host.Step();
        host.World.Input.ReportButton(PointerButton.Primary, false);
        host.Step();
    }

    /// <summary>Scrolls the settings list so the named control sits near the top of the view.</summary>
    private static void Reveal(WindowHost host, string name)
    {
        var obj = host.World.Find(name)!;
        var scroll = obj.GetComponentInParent<ScrollRect>()!;
        host.World.UI.UpdateLayout();
        float below = obj.GetComponent<RectTransform>()!.ScreenRect.Y - scroll.ScreenRect.Y;
        scroll.ScrollTo(scroll.ScrollOffset + below - 60);
        host.Step();
    }

    /// <summary>Replaces the text of a text box by typing, as a user would.</summary>
    private static void Retype(WindowHost host, string name, string text)
    {
        Reveal(host, name);
        var field = host.World.Find(name)!.GetComponent<InputField>()!;
        var keys = new List<string> { $"click {name}" };
        keys.AddRange(Enumerable.Repeat("key Backspace", field.Text.Length));
        keys.Add($"type {text}");
        keys.Add("key Enter");
        Play(host, keys.ToArray());
        Assert.Equal(text, field.Text);
    }

    private static int RedPixels(Texture2D shot, Vector4 area)
    {
        int count = 0;
        for (int y = (int)area.Y; y < (int)(area.Y + area.W); y++)
            for (int x = (int)area.X; x < (int)(area.X + area.Z); x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R > 0.6f && c.G < 0.25f && c.B < 0.25f) count++;
            }
        return count;
    }

    [Fact]
    public void A_selected_spectrum_takes_a_new_bar_count_and_colour_when_applied()
    {
        window.Run(host =>
        {
            host.World.Screens.Load(AppScreens.Main);
            host.Step(3);
            var world = host.World;
            Play(host, "click AddBarvaneBtn", "wait 5");
            var camera = Camera.Main(world)!;
            var spectrumObject = world.FindObjectsOfType<AddObjects>().Single().LastAddedObject!;
            var spectrum = spectrumObject.GetComponent<Barvane>()!;
            var at = camera.WorldToScreenPoint(spectrumObject.Transform.Position);
            Click(host, new Vector2(at.X, at.Y));
            Play(host, "expect-shown SpectrumSettings", "wait 2");
            int barsBefore = spectrum.barAmount;
            var before = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "spectrum-before.png"));
            var viewport = camera.PixelRect;
            // The gizmo's red arrow is the only red before.
            int redBefore = RedPixels(before, viewport);

            // Single colour: pure red from the top of the hue strip and the bright, saturated corner.
            Play(host, "click ToggleUseGradient", "expect-shown SimpleColorPicker");
            var picker = world.Find("SimpleColorPickerWidget")!.GetComponent<ColorPicker>()!;
            Click(host, new Vector2(picker.HueRect.X + picker.HueRect.Width / 2, picker.HueRect.Y));
            // In the gap right of the square, which still picks for the square (full saturation).
            Click(host, new Vector2(picker.SquareRect.XMax + 2, picker.SquareRect.Y));
            Assert.Equal("#FF0000", world.Find("SingleClrPickerResult")!.GetComponent<Image>()!.Color.ToHex());

            Play(host, "click AdvancedSettingsBtn", "expect-shown AdvancedSpectrumSettings");
            Retype(host, "BarAmount", "12");
            Retype(host, "BarMinYScale", "6");
            Retype(host, "BarXScale", "0.8");
            Reveal(host, "BarXSpacing");
            var spacing = world.Find("BarXSpacing")!.GetComponent<Slider>()!;
            // A tenth of the way along the knob's travel (the track inset by the knob's radius at both ends).
            float knob = Slider.KnobRadius(spacing.ScreenRect);
            Click(host, new Vector2(spacing.ScreenRect.X + knob + (spacing.ScreenRect.Width - 2 * knob) * 0.1f, spacing.ScreenRect.Y + spacing.ScreenRect.Height / 2));
            Assert.Equal(1f, spacing.Value, 1);

            // "Apply" stays at the foot of the view, in sight without scrolling.
            Play(host, $"expect-shown {SpectrumSettingsPanel.ApplyButtonName}", $"click {SpectrumSettingsPanel.ApplyButtonName}", "wait 3");
            // Move the pointer off the panel so nothing is highlighted in the picture.
            world.Input.ReportPointer(new Vector2(viewport.X + 10, viewport.Y + 10));
            host.Step(2);
            var after = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "spectrum-after.png"));

            Assert.NotEqual(barsBefore, spectrum.barAmount);
            Assert.Equal(12, spectrumObject.Transform.Children.Count(c => c.SceneObject.IsAlive()));
            Assert.Equal((Color.FromHex("#FF0000"), Color.FromHex("#FF0000")), (spectrum.colorMin, spectrum.colorMax));
            int redAfter = RedPixels(after, viewport);
            Assert.True(redAfter > redBefore + 2000, $"the red bars are not drawn ({redBefore} red pixels before, {redAfter} after)");
            return 0;
        });
    }
}
