using Orvanta.Engine;
using Orvanta.Ui;
using Orvanta.Visualizer;

namespace Orvanta.Settings;

/// <summary>
/// Switches the background's three effects: shake (its size pulses with the loudness of the whole output),
/// blur and glitch. Blur and glitch exclude each other; pressing one while the other is on only shows an alert.
/// The three flags are the whole state of the effects; each indicator is shown exactly while its flag is set.
/// </summary>
public sealed class AddBackgroundEffects : Behaviour
{
    public const string AlertTitle = "Alert";
    public const string DisableGlitchFirst = "Please disable glitch effect first!";
    public const string DisableBlurFirst = "Please disable blur effect first!";
    public const float ShakeScaleMin = 1;
    public const float ShakeScaleMax = 2;

    /// <summary>The background image object: a UI image, a UI effect used as the blur and an <see cref="OutputVolume"/> used for the shake.</summary>
    public SceneObject? BackgroundObject;
    public bool isShakeEffectEnabled;
    public SceneObject? ShakeEffectActiveImg;
    public bool isBlurEffectEnabled;
    public SceneObject? BlurEffectActiveImg;
    public bool isGlitchEffectEnabled;
    public SceneObject? GlitchEffectActiveImg;
    public Material? GlitchMat;

    private T? OnBackground<T>() where T : Component =>
        BackgroundObject.IsAlive() ? BackgroundObject.GetComponent<T>() : null;

    /// <summary>Toggles the shake: on, the background's scale follows the loudness of the whole output between 1 and 2.</summary>
    public void AddBackgroundShakeObject()
    {
        var volume = OnBackground<OutputVolume>();
        if (!isShakeEffectEnabled)
        {
            isShakeEffectEnabled = true;
            if (volume is not null)
            {
                volume.isEnabled = true;
                volume.sourceType = OutputVolume.SourceType.AudioListener;
                volume.outputType = OutputVolume.OutputType.ObjectScale;
                volume.outputScaleMin = ShakeScaleMin;
                volume.outputScaleMax = ShakeScaleMax;
            }
        }
        else
        {
            isShakeEffectEnabled = false;
            if (volume is not null) volume.isEnabled = false;
        }
        SetShown(ShakeEffectActiveImg, isShakeEffectEnabled);
    }

    /// <summary>Toggles the blur, unless glitch is on.</summary>
    public void AddBackgroundBlurEffect()
    {
        if (isGlitchEffectEnabled)
        {
            SryMessageBox.Show(World, DisableGlitchFirst, AlertTitle);
            return;
        }
        isBlurEffectEnabled = !isBlurEffectEnabled;
        SetShown(BlurEffectActiveImg, isBlurEffectEnabled);
        if (OnBackground<UIEffect>() is { } blur) blur.Enabled = isBlurEffectEnabled;
    }

    /// <summary>Toggles the glitch material on the background image, unless blur is on.</summary>
    public void AddBackgroundGlitchEffect()
    {
        if (isBlurEffectEnabled)
        {
            SryMessageBox.Show(World, DisableBlurFirst, AlertTitle);
            return;
        }
        isGlitchEffectEnabled = !isGlitchEffectEnabled;
        SetShown(GlitchEffectActiveImg, isGlitchEffectEnabled);
        if (OnBackground<Image>() is { } image) image.Material = isGlitchEffectEnabled ? GlitchMat : null;
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.IsAlive()) obj.SetActive(shown);
    }
}
