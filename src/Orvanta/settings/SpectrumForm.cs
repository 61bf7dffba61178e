using Orvanta.Engine;
using Orvanta.Visualizer;
using static Orvanta.Settings.NumberBoxes;
using static Orvanta.Ui.EditorControls;

namespace Orvanta.Settings;

/// <summary>
/// The spectrum controls of the object settings as a form over one spectrum: filled from it, written
/// back into it field after field, and the empty number boxes showing the values in force. The controls
/// are the settings component's fields.
/// </summary>
public sealed class SpectrumForm : ICopyOnClone
{
    private readonly ObjectsSettings _s;

    public SpectrumForm(ObjectsSettings settings) => _s = settings;

    object ICopyOnClone.CopyFor(CopyContext context) => new SpectrumForm(context.Remap(_s)!);

    private InputField?[] NumberBoxes =>
        [_s.NumSamples, _s.FrequencyLimitLow, _s.FrequencyLimitHigh, _s.BarAmount, _s.BarYScale, _s.BarMinYScale, _s.BarXScale, _s.BarXRotation];

    public void Fill(Barvane spectrum)
    {
        var s = _s;
        Required(s.BendAngleSlider, nameof(s.BendAngleSlider)).Value = spectrum.barCurveAngle;
        // Setting the toggle raises its change, which shows the pickers of the matching colour mode.
        Required(s.ToggleUseGradient, nameof(s.ToggleUseGradient)).IsOn = spectrum.useColorGradient;
        if (spectrum.useColorGradient)
        {
            Required(s.GradientMinClrPickerResult, nameof(s.GradientMinClrPickerResult)).Color = spectrum.colorMin;
            Required(s.GradientMaxClrPickerResult, nameof(s.GradientMaxClrPickerResult)).Color = spectrum.colorMax;
        }
        else
        {
            Required(s.SingleClrPickerResult, nameof(s.SingleClrPickerResult)).Color = spectrum.colorMax;
        }
        // The hidden mode's swatches start from the spectrum's own colours, so switching mode keeps what it shows.
        ShowInOtherMode(spectrum);
        Required(s.AttackDamp, nameof(s.AttackDamp)).Value = spectrum.attackDamp;
        Required(s.DecayDamp, nameof(s.DecayDamp)).Value = spectrum.decayDamp;
        Required(s.NumSamples, nameof(s.NumSamples)).Text = NumberText.Integer(spectrum.numSamples);
        Required(s.ToggleLogarithmicFrequency, nameof(s.ToggleLogarithmicFrequency)).IsOn = spectrum.useLogarithmicFrequency;
        Required(s.FrequencyLimitLow, nameof(s.FrequencyLimitLow)).Text = NumberText.Decimal(spectrum.frequencyLimitLow);
        Required(s.FrequencyLimitHigh, nameof(s.FrequencyLimitHigh)).Text = NumberText.Decimal(spectrum.frequencyLimitHigh);
        Required(s.ToggleMultiplyByFrequency, nameof(s.ToggleMultiplyByFrequency)).IsOn = spectrum.multiplyByFrequency;

        var windows = Required(s.WindowDropDown, nameof(s.WindowDropDown));
        var windowName = WindowNames.NameOf(spectrum.windowUsed);
        if (windowName is not null)
        {
            int option = windows.Options.FindIndex(o => o.Text == windowName);
            if (option >= 0) windows.Value = option;
        }

        Required(s.BarAmount, nameof(s.BarAmount)).Text = NumberText.Integer(spectrum.barAmount);
        Required(s.BarYScale, nameof(s.BarYScale)).Text = NumberText.Decimal(spectrum.barYScale);
        Required(s.BarMinYScale, nameof(s.BarMinYScale)).Text = NumberText.Decimal(spectrum.barMinYScale);
        Required(s.BarXScale, nameof(s.BarXScale)).Text = NumberText.Decimal(spectrum.barXScale);
        Required(s.BarXSpacing, nameof(s.BarXSpacing)).Value = spectrum.barXSpacing;
        Required(s.BarXRotation, nameof(s.BarXRotation)).Text = NumberText.Decimal(spectrum.barXRotation);
        ShowValuesInForce(spectrum);
    }

    /// <summary>
    /// Writes the controls into the spectrum, field after field, and rebuilds its bars. A value that
    /// cannot be read throws there: the fields before it keep their new values, the later ones their old
    /// values, and nothing is rebuilt.
    /// </summary>
    public void Apply(Barvane spectrum)
    {
        var s = _s;
        spectrum.barCurveAngle = Required(s.BendAngleSlider, nameof(s.BendAngleSlider)).Value;
        spectrum.useColorGradient = Required(s.ToggleUseGradient, nameof(s.ToggleUseGradient)).IsOn;
        spectrum.attackDamp = Required(s.AttackDamp, nameof(s.AttackDamp)).Value;
        spectrum.decayDamp = Required(s.DecayDamp, nameof(s.DecayDamp)).Value;
        spectrum.numSamples = ReadInteger(s.NumSamples, nameof(s.NumSamples));
        spectrum.useLogarithmicFrequency = Required(s.ToggleLogarithmicFrequency, nameof(s.ToggleLogarithmicFrequency)).IsOn;
        // The limits are shown as decimals but read as whole numbers.
        spectrum.frequencyLimitLow = ReadInteger(s.FrequencyLimitLow, nameof(s.FrequencyLimitLow));
        spectrum.frequencyLimitHigh = ReadInteger(s.FrequencyLimitHigh, nameof(s.FrequencyLimitHigh));
        spectrum.multiplyByFrequency = Required(s.ToggleMultiplyByFrequency, nameof(s.ToggleMultiplyByFrequency)).IsOn;

        var windows = Required(s.WindowDropDown, nameof(s.WindowDropDown));
        if (windows.Options.Count == 0) throw new InvalidOperationException("The window list has no options.");
        int window = WindowNames.NumberOf(windows.Options[windows.Value].Text);
        if (window >= 0) spectrum.windowUsed = window;

        // A spectrum without bars would have nothing to show or to press on.
        spectrum.barAmount = ReadInteger(s.BarAmount, nameof(s.BarAmount), min: 1, belowMin: ObjectsSettings.TooFewBars, max: ObjectsSettings.MaxBars, aboveMax: ObjectsSettings.TooManyBars);
        spectrum.barYScale = ReadDecimal(s.BarYScale, nameof(s.BarYScale));
        spectrum.barMinYScale = ReadDecimal(s.BarMinYScale, nameof(s.BarMinYScale));
        spectrum.barXScale = ReadDecimal(s.BarXScale, nameof(s.BarXScale));
        spectrum.barXSpacing = Required(s.BarXSpacing, nameof(s.BarXSpacing)).Value;
        spectrum.barXRotation = ReadDecimal(s.BarXRotation, nameof(s.BarXRotation));

        if (spectrum.useColorGradient)
        {
            spectrum.colorMin = Required(s.GradientMinClrPickerResult, nameof(s.GradientMinClrPickerResult)).Color;
            spectrum.colorMax = Required(s.GradientMaxClrPickerResult, nameof(s.GradientMaxClrPickerResult)).Color;
        }
        else
        {
            var single = Required(s.SingleClrPickerResult, nameof(s.SingleClrPickerResult)).Color;
            spectrum.colorMin = single;
            spectrum.colorMax = single;
        }

        spectrum.RebuildSpectrum();
    }

    /// <summary>Puts the spectrum's values in force into the placeholders its boxes show while empty.</summary>
    public void ShowValuesInForce(Barvane spectrum)
    {
        var s = _s;
        SetPlaceholder(s.NumSamples, NumberText.Integer(spectrum.numSamples));
        SetPlaceholder(s.FrequencyLimitLow, NumberText.Decimal(spectrum.frequencyLimitLow));
        SetPlaceholder(s.FrequencyLimitHigh, NumberText.Decimal(spectrum.frequencyLimitHigh));
        SetPlaceholder(s.BarAmount, NumberText.Integer(spectrum.barAmount));
        SetPlaceholder(s.BarYScale, NumberText.Decimal(spectrum.barYScale));
        SetPlaceholder(s.BarMinYScale, NumberText.Decimal(spectrum.barMinYScale));
        SetPlaceholder(s.BarXScale, NumberText.Decimal(spectrum.barXScale));
        SetPlaceholder(s.BarXRotation, NumberText.Decimal(spectrum.barXRotation));
    }

    /// <summary>Whether a box marked as refused sits in the section.</summary>
    /// <summary>The first box the last apply marked, if any.</summary>
    public InputField? MarkedBox()
    {
        foreach (var box in NumberBoxes)
            if (box.IsAlive() && box.IsMarked) return box;
        return null;
    }

    public bool MarkedBoxIn(SceneObject? section)
    {
        if (!section.IsAlive()) return false;
        foreach (var box in NumberBoxes)
            if (box.IsAlive() && box.IsMarked && box.Transform.IsChildOf(section.Transform)) return true;
        return false;
    }

    public void UnmarkBoxes()
    {
        foreach (var box in NumberBoxes) FieldMessage.Unmark(box);
    }

    private void ShowInOtherMode(Barvane spectrum)
    {
        var s = _s;
        if (spectrum.useColorGradient)
        {
            if (s.SingleClrPickerResult.IsAlive()) s.SingleClrPickerResult.Color = spectrum.colorMax;
            return;
        }
        if (s.GradientMinClrPickerResult.IsAlive()) s.GradientMinClrPickerResult.Color = spectrum.colorMin;
        if (s.GradientMaxClrPickerResult.IsAlive()) s.GradientMaxClrPickerResult.Color = spectrum.colorMax;
    }
}
