/*
 * Builds one settings section per kind of layer component and ties its controls to LayerSettings
 * in both directions. Readers registered with AddReader copy a component's values into the
 * controls, and the controls' change events send the new value back through Write. Section
 * registers the box with a test that decides which objects it is shown for, while the Toggle,
 * Slider and Picker helpers build a labelled row and do both halves of the wiring. The controls
 * are built once and hold no component themselves: the getters and setters receive it on each
 * call. Readers should therefore set controls without raising change events, or merely showing an
 * object would write to it.
 */
using System.Globalization;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Screens;

/// <summary>
/// Builds the sections of <see cref="LayerSettings"/> into the object settings list: waveform, progress bar,
/// peak caps, glow and the text's "Fill from the track", in the look of the other sections.
/// </summary>
public static class LayerSettingsViewBuilder
{
    public const string WaveformSection = "WaveformSettings";
    public const string ProgressBarSection = "ProgressBarSettings";
    public const string PeakCapSection = "PeakCapSettings";
    public const string GlowSection = "GlowSettings";
    public const string TrackTextSection = "TrackTextSettings";
    public const string FillFromTrackLabel = "Fill from the track";
    private const float PickerHeight = 96;

    /// <summary>
    /// Each entry is both the text shown and the number parsed back from it, so entries have to
    /// stay plain integers in invariant format.
    /// </summary>
    private static readonly string[] SampleAmounts = { "128", "256", "512", "1024", "2048" };

    public static LayerSettings Build(UIBuilder ui, Transform list, SceneObject controller, SceneObject view)
    {
        var s = controller.AddComponent<LayerSettings>();
        // Looked up once, so the gizmo has to be on the controller before Build is called.
        s.Gizmo = controller.GetComponent<TransformGizmo>();
        s.SettingsView = view;
        // The order of these calls is the order of the sections in the list.
        BuildTrackText(ui, s, list);
        BuildWaveform(ui, s, list);
        BuildProgressBar(ui, s, list);
        BuildPeakCaps(ui, s, list);
        BuildGlow(ui, s, list);
        return s;
    }

    private static void BuildTrackText(UIBuilder ui, LayerSettings s, Transform list)
    {
        var section = Section(ui, s, list, TrackTextSection, "Track info", o => o.GetComponent<TrackText>() is not null);
        Toggle(ui, s, section, "FillFromTrackToggle", FillFromTrackLabel, "On", (TrackText t) => t.fillFromTrack, (t, v) => t.fillFromTrack = v);
        // The braces are literal text for the user to copy, not string interpolation.
        var hint = ui.Label("TrackTextHint", section, "Use {title} {artist} {album} {time} {length}", 12, TextAnchor.MiddleLeft, UIBuilder.DimText);
        hint.Rect.SetRect(0, 0, 100, 34);
        hint.AddComponent<LayoutElement>().MinHeight = 34;
    }

    private static void BuildWaveform(UIBuilder ui, LayerSettings s, Transform list)
    {
        var section = Section(ui, s, list, WaveformSection, "Waveform", o => o.GetComponent<WaveformLine>() is not null);
        Toggle(ui, s, section, "WaveformFilledToggle", "Shape", "Filled band", (WaveformLine w) => w.filled, (w, v) => w.filled = v);
        Toggle(ui, s, section, "WaveformCircularToggle", "Ring", "Around a ring", (WaveformLine w) => w.circular, (w, v) => w.circular = v);
        Slider(ui, s, section, "WaveformWidthSlider", "Width", 20, 400, (WaveformLine w) => w.lineWidth, (w, v) => w.lineWidth = v);
        Slider(ui, s, section, "WaveformHeightSlider", "Height", 1, 80, (WaveformLine w) => w.lineHeight, (w, v) => w.lineHeight = v);
        Slider(ui, s, section, "WaveformThicknessSlider", "Thickness", 0.2f, 6, (WaveformLine w) => w.thickness, (w, v) => w.thickness = v);
        Slider(ui, s, section, "WaveformRadiusSlider", "Ring radius", 5, 120, (WaveformLine w) => w.ringRadius, (w, v) => w.ringRadius = v);
        // The component stores an int, so the slider is limited to whole steps and its float value
        // is cast on the way back.
        Slider(ui, s, section, "WaveformSmoothingSlider", "Smoothing", 0, 32, (WaveformLine w) => w.smoothing, (w, v) => w.smoothing = (int)v, whole: true);
        var samples = Dropdown(ui, section, "WaveformSamplesDropDown", "Samples", SampleAmounts);
        // Finds the entry whose text equals the stored amount: 1024 gives index 3. An amount that
        // is not in the list gives -1, which Max turns into 0, so the list shows 128 while the
        // component keeps its own value.
        s.AddReader<WaveformLine>(w => samples.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(SampleAmounts, w.sampleAmount.ToString(CultureInfo.InvariantCulture)))));
        samples.ValueChanged += i => s.Write<WaveformLine>(w => w.sampleAmount = int.Parse(SampleAmounts[i], CultureInfo.InvariantCulture));
        var channel = Dropdown(ui, section, "WaveformChannelDropDown", "Channel", new[] { "Left", "Right" });
        // The index is the channel number itself, 0 for left and 1 for right; a stored number
        // outside that range is shown as the nearer of the two.
        s.AddReader<WaveformLine>(w => channel.SetValueWithoutNotify(Math.Clamp(w.sampleChannel, 0, 1)));
        channel.ValueChanged += i => s.Write<WaveformLine>(w => w.sampleChannel = i);
        var gradient = Toggle(ui, s, section, "WaveformGradientToggle", "Colours", "Gradient", (WaveformLine w) => w.useColorGradient, (w, v) => w.useColorGradient = v);
        var single = Picker(ui, s, section, "WaveformColorPicker", "Colour", (WaveformLine w) => w.color, (w, c) => w.color = c);
        var low = Picker(ui, s, section, "WaveformLowColorPicker", "Low colour", (WaveformLine w) => w.colorMin, (w, c) => w.colorMin = c);
        var high = Picker(ui, s, section, "WaveformHighColorPicker", "High colour", (WaveformLine w) => w.colorMax, (w, c) => w.colorMax = c);
        // One colour, or the low and high colours of the gradient: only the pickers in use are shown.
        void ShowPickers(bool useGradient)
        {
            // Hides whole rows, labels included, so the panel has to be laid out again afterwards
            // to close or open the gaps.
            single.SetActive(!useGradient);
            low.SetActive(useGradient);
            high.SetActive(useGradient);
            PanelLayout.Relayout(s.SettingsView);
        }
        // Needed besides the event below: the reader sets the toggle without notifying, so showing
        // another object would otherwise leave the previous object's pickers in sight.
        s.AddReader<WaveformLine>(w => ShowPickers(w.useColorGradient));
        gradient.ValueChanged += ShowPickers;
    }

    private static void BuildProgressBar(UIBuilder ui, LayerSettings s, Transform list)
    {
        var section = Section(ui, s, list, ProgressBarSection, "Progress bar", o => o.GetComponent<SongProgress>() is not null);
        var style = Dropdown(ui, section, "ProgressStyleDropDown", "Shape", new[] { "Bar", "Ring" });
        s.AddReader<SongProgress>(p => style.SetValueWithoutNotify((int)p.style));
        // The list index is cast straight to the enum, so the entries above have to follow the
        // order of the ProgressStyle values.
        style.ValueChanged += i => s.Write<SongProgress>(p => p.style = (SongProgress.ProgressStyle)i);
        Toggle(ui, s, section, "ProgressTimeToggle", "Time", "Elapsed / total", (SongProgress p) => p.showTime, (p, v) => p.showTime = v);
        Slider(ui, s, section, "ProgressLengthSlider", "Length", 20, 400, (SongProgress p) => p.barLength, (p, v) => p.barLength = v);
        Slider(ui, s, section, "ProgressThicknessSlider", "Thickness", 0.5f, 12, (SongProgress p) => p.barThickness, (p, v) => p.barThickness = v);
        Slider(ui, s, section, "ProgressRadiusSlider", "Ring radius", 5, 120, (SongProgress p) => p.ringRadius, (p, v) => p.ringRadius = v);
        Picker(ui, s, section, "ProgressFillColorPicker", "Fill", (SongProgress p) => p.fillColor, (p, c) => p.fillColor = c);
        // The picker is handed an opaque colour, so the track's own alpha is put back on writing.
        // A track with alpha 0.3 takes the picked red, green and blue and stays at 0.3.
        Picker(ui, s, section, "ProgressTrackColorPicker", "Track", (SongProgress p) => p.trackColor, (p, c) => p.trackColor = c with { A = p.trackColor.A });
    }

    private static void BuildPeakCaps(UIBuilder ui, LayerSettings s, Transform list)
    {
        // Asks for a Barvane as well, so an object carrying PeakCaps alone does not get this
        // section.
        var section = Section(ui, s, list, PeakCapSection, "Peak caps", o => o.GetComponent<PeakCaps>() is not null && o.GetComponent<Barvane>() is not null);
        Toggle(ui, s, section, "PeakCapsToggle", "Peak caps", "On", (PeakCaps c) => c.showCaps, (c, v) => c.showCaps = v);
        Slider(ui, s, section, "PeakHoldSlider", "Hold (s)", 0, 2, (PeakCaps c) => c.holdTime, (c, v) => c.holdTime = v);
        Slider(ui, s, section, "PeakFallSlider", "Fall speed", 1, 200, (PeakCaps c) => c.fallSpeed, (c, v) => c.fallSpeed = v);
        Picker(ui, s, section, "PeakCapColorPicker", "Cap colour", (PeakCaps c) => c.capColor, (c, v) => c.capColor = v);
    }

    private static void BuildGlow(UIBuilder ui, LayerSettings s, Transform list)
    {
        var section = Section(ui, s, list, GlowSection, "Glow", o => o.GetComponent<GlowEffect>() is not null);
        Toggle(ui, s, section, "GlowToggle", "Glow", "On", (GlowEffect g) => g.isEnabled, (g, v) => g.isEnabled = v);
        Slider(ui, s, section, "GlowStrengthSlider", "Strength", 0.05f, 1, (GlowEffect g) => g.strength, (g, v) => g.strength = v);
    }

    private static Transform Section(UIBuilder ui, LayerSettings s, Transform list, string name, string title, Func<SceneObject, bool> shownFor)
    {
        var section = ui.SectionBox(name, list);
        ui.Label(name + "Title", section, title, 17).Rect.SetRect(0, 0, 100, 26);
        // Starts hidden; from here on the registered test decides whether the section is shown.
        section.SceneObject.SetActive(false);
        s.AddSection(section.SceneObject, shownFor);
        return section;
    }

    /// <summary>
    /// T is inferred from the parameter type written in the getter lambda, which is why the callers
    /// spell it out. It selects the component type that both the reader and Write work on.
    /// </summary>
    private static Toggle Toggle<T>(UIBuilder ui, LayerSettings s, Transform section, string name, string label, string text,
        Func<T, bool> get, Action<T, bool> set) where T : Component
    {
        var toggle = UIBuilder.InRow(ui.Toggle(name, ui.Row(name + "Row", section, label).Transform, text));
        s.AddReader<T>(c => toggle.SetIsOnWithoutNotify(get(c)));
        toggle.ValueChanged += v => s.Write<T>(c => set(c, v));
        return toggle;
    }

    /// <summary>A slider whose row label also shows its value.</summary>
    private static void Slider<T>(UIBuilder ui, LayerSettings s, Transform section, string name, string label, float min, float max,
        Func<T, float> get, Action<T, float> set, bool whole = false) where T : Component
    {
        var row = ui.Row(name + "Row", section, label);
        // Relies on ui.Row naming its text object "Label"; that text is rewritten with the value
        // on each change.
        var shown = row.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        var slider = UIBuilder.InRow(ui.Slider(name, row.Transform, min, max, min, whole));
        // Whole sliders show no decimals, others at most two: a width of 20 reads "Width  20" and
        // 1.256 is cut to 1.26. The user's culture sets the decimal separator, as this text is
        // never parsed back.
        void Show(float v) => shown.Value = $"{label}  {v.ToString(whole ? "0" : "0.##", CultureInfo.CurrentCulture)}";
        s.AddReader<T>(c =>
        {
            slider.SetValueWithoutNotify(get(c));
            // Has to be called here because the silent set above does not reach the ValueChanged
            // handler. It prints what the slider now holds rather than the component's value, so
            // label and handle agree.
            Show(slider.Value);
        });
        slider.ValueChanged += v =>
        {
            Show(v);
            s.Write<T>(c => set(c, v));
        };
        // Gives the label a value before any reader has run.
        Show(slider.Value);
    }

    private static Dropdown Dropdown(UIBuilder ui, Transform section, string name, string label, IEnumerable<string> options) =>
        UIBuilder.InRow(ui.Dropdown(name, ui.Row(name + "Row", section, label).Transform, options));

    /// <returns>The picker's row.</returns>
    private static SceneObject Picker<T>(UIBuilder ui, LayerSettings s, Transform section, string name, string label,
        Func<T, Color> get, Action<T, Color> set) where T : Component
    {
        var row = ui.Row(name + "Row", section, label, PickerHeight);
        var picker = UIBuilder.InRow(ui.ColorPicker(name, row.Transform, name + "Result"));
        // Alpha is forced to 1 for the picker only; the component's colour is not touched by
        // reading it.
        s.AddReader<T>(c => picker.AssignColor(get(c) with { A = 1 }));
        picker.ColorChanged += c => s.Write<T>(t => set(t, c));
        // The row rather than the picker, so a caller that hides it takes the label away too.
        return row;
    }
}
