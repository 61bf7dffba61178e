/*
 * Drives the editor through its own buttons to check that the spectrum panel acts on the selected
 * spectrum. AddAndSelect adds a spectrum and puts the gizmo on it; the style clicks and applies
 * that follow work on that target, and BarNames shows the result. xUnit creates the class anew for
 * each test, so no host is shared.
 */
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

/// <summary>The spectrum panel as the editor screen builds and wires it.</summary>
public sealed class MainScreenSpectrumTests : IDisposable
{
    private readonly HeadlessHost _host = AppHost.Start(AppScreens.Main, steps: 2);


    public void Dispose() => _host.Dispose();

    private void Play(params string[] lines)
    {
        var steps = new ScriptPlayer(_host.World, lines).Run();
        while (steps.MoveNext()) _host.Step();
    }

    /// <summary>
    /// Adding is done by a click, but selecting goes straight to the gizmo. The name check makes
    /// sure the button added the expected kind.
    /// </summary>
    private Barvane AddAndSelect(string button, string copyName)
    {
        Play($"click {button}", "wait 2");
        var spectrum = _host.World.FindObjectsOfType<AddObjects>().Single().LastAddedObject!;
        Assert.Equal(copyName, spectrum.Name);
        _host.World.FindObjectsOfType<TransformGizmo>().Single().ClearAndAddTarget(spectrum.Transform);
        return spectrum.GetComponent<Barvane>()!;
    }

    /// <summary>
    /// Skips destroyed children and merges equal names, so a single entry means that no bar of an
    /// earlier style is left.
    /// </summary>
    private List<string> BarNames(Barvane spectrum) =>
        spectrum.Transform.Children.Where(c => c.SceneObject.IsAlive()).Select(c => c.SceneObject.Name).Distinct().ToList();

    [Fact]
    public void Each_bar_style_button_of_the_editor_gives_the_selected_spectrum_its_bars()
    {
        var spectrum = AddAndSelect("AddBarvaneBtn", "Barvane(Clone)");
        Assert.Equal(["Lower(Clone)"], BarNames(spectrum));
        // One spectrum goes through all the styles in turn, so each switch also has to clear away
        // the bars of the previous one.
        foreach (var style in BarStyles.Standard)
        {
            Play($"click {style}Btn", "wait 1");
            Assert.Equal(style, spectrum.BarPrefabName);
            Assert.Equal([style + "(Clone)"], BarNames(spectrum));
        }
    }

    [Fact]
    public void The_editor_panel_applies_a_typed_bar_count_and_keeps_the_custom_texture_section_after_a_style_switch()
    {
        var spectrum = AddAndSelect("AddCustomSpectrumBtn", "Custom Spectrum(Clone)");
        Play("expect-shown CustomSpecTextureSettings", "click AdvancedSettingsBtn", "expect-shown AdvancedSpectrumSettings");
        var bars = _host.World.Find("BarAmount")!.GetComponent<InputField>()!;
        Assert.Equal(NumberText.Integer(spectrum.barAmount), bars.Text);
        bars.Text = "7";
        var settings = _host.World.FindObjectsOfType<ObjectsSettings>().Single();

        settings.UpdateSpecSettingsBtn!.GetComponent<Button>()!.Click();
        _host.Step();
        Assert.Equal(7, spectrum.Transform.Children.Count(c => c.SceneObject.IsAlive()));

        // The switch rebuilds the bars, so the typed count of 7 and the custom texture section
        // both have to survive it.
        Play("click BottomBtn", "wait 1", "expect-shown CustomSpecTextureSettings");
        Assert.Equal(["Bottom(Clone)"], BarNames(spectrum));
        Assert.Equal(7, spectrum.barAmount);
    }
}
