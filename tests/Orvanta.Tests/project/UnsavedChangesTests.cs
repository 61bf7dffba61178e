/*
 * Proves, one kind of edit at a time, that changing a saved composition raises the saving system's
 * unsaved flag. A static table maps the name of each kind to an action, and its keys feed the
 * theory, so an entry added to the table becomes a test row by itself. Each row builds the same
 * set of objects in a fresh editor, saves it, checks that the flag is down, applies its one
 * action, runs frames and checks that the flag is up.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Project;

/// <summary>
/// Every kind of edit a save keeps makes the composition unsaved. One row per kind: a check that
/// leaves out any one kind fails that row.
/// </summary>
[Collection(ProjectCollection.Name)]
public sealed class UnsavedChangesTests
{
    /// <summary>The composition of every row: a spectrum with a bar picture, a plain spectrum, a text with a scale effect, an image, a waveform and a progress bar.</summary>
    private sealed class Composed
    {
        /// <summary>
        /// Spectrum already carries a bar picture and Text a scale effect, so rows can alter those.
        /// Plain and Image start without them, so the "added" rows have somewhere to add one.
        /// </summary>
        public required SceneObject Spectrum, Plain, Text, Image, Waveform, Progress;
        /// <summary>
        /// Looked up on each access and asserted non-null: a row whose object lacks the component
        /// fails on the lookup instead of passing without an edit.
        /// </summary>
        public Barvane Bars => Spectrum.GetComponent<Barvane>()!;
        public TextMesh TextMesh => Text.GetComponent<TextMesh>()!;
        public SpriteRenderer Sprite => Image.GetComponent<SpriteRenderer>()!;
    }

    /// <summary>
    /// Each action gets the fixture, for the editor's controls and registry, and the row's objects.
    /// An edit must leave a value other than the saved one, or its row fails with nothing to
    /// notice. Relative edits ensure that without knowing the start: barAmount += 3 differs from
    /// any saved count, and a negated switch from either state.
    /// </summary>
    private static readonly Dictionary<string, Action<ProjectFixture, Composed>> Edits = new()
    {
        ["background colour"] = (f, _) => f.Saving.SingleBackgorundColor!.Color = new Color(0.1f, 0.9f, 0.3f, 1),
        ["gradient switched"] = (f, _) => f.Saving.ToggleBackgroundGradient!.IsOn = !f.Saving.ToggleBackgroundGradient.IsOn,
        ["gradient top colour"] = (f, _) => f.Saving.TopBackgorundColor!.Color = new Color(0.2f, 0.1f, 0.7f, 1),
        ["gradient bottom colour"] = (f, _) => f.Saving.BottomBackgorundColor!.Color = new Color(0.7f, 0.1f, 0.2f, 1),
        ["gradient left colour"] = (f, _) => f.Saving.LeftBackgorundColor!.Color = new Color(0.3f, 0.6f, 0.2f, 1),
        ["gradient right colour"] = (f, _) => f.Saving.RightBackgorundColor!.Color = new Color(0.6f, 0.3f, 0.9f, 1),
        ["gradient vertical offset"] = (f, _) => f.Saving.GradientOffsetVertical!.Value += 0.25f,
        ["gradient horizontal offset"] = (f, _) => f.Saving.GradientOffsetHorizontal!.Value += 0.25f,
        ["background shake"] = (f, _) => f.Effects.AddBackgroundShakeObject(),
        ["background blur"] = (f, _) => f.Effects.AddBackgroundBlurEffect(),
        ["background glitch"] = (f, _) => f.Effects.AddBackgroundGlitchEffect(),
        ["background picture"] = (f, _) => f.Saving.BackgroundImageTexture = new Texture2D(2, 2, new byte[16]),
        ["music"] = (f, _) => f.ChooseMusic("other.mp3"),
        ["spectrum added"] = (f, _) => f.Registry.AddCircularSpectrum(),
        ["spectrum deleted"] = (f, c) => f.World.Destroy(c.Spectrum),
        ["spectrum moved"] = (_, c) => c.Spectrum.Transform.LocalPosition += new Vector3(1, 0, 0),
        ["spectrum turned"] = (_, c) => c.Spectrum.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f),
        ["spectrum scaled"] = (_, c) => c.Spectrum.Transform.LocalScale *= 2,
        ["spectrum setting"] = (_, c) => c.Bars.barAmount += 3,
        ["spectrum colour"] = (_, c) => c.Bars.colorMax = new Color(0.9f, 0.8f, 0.1f, 1),
        ["spectrum bar style"] = (_, c) => c.Bars.BarPrefabName = BarStyles.ShadedMiddle,
        ["spectrum bar picture added"] = (_, c) => c.Plain.AddComponent<BarPicture>().Location = "/pictures/bar.png",
        ["spectrum bar picture location"] = (_, c) => c.Spectrum.GetComponent<BarPicture>()!.Location = "/pictures/other.png",
        ["spectrum bar picture pixels"] = (_, c) => c.Spectrum.GetComponent<BarPicture>()!.Picture = new Texture2D(2, 2, new byte[16]),
        ["spectrum scale effect added"] = (_, c) => WithScaleEffect(c.Plain),
        ["text added"] = (f, _) => f.Registry.AddText(),
        ["text content"] = (_, c) => c.TextMesh.Text = "Another text",
        ["text font"] = (_, c) => c.TextMesh.Font = Font.CreateDynamicFontFromOSFontOrStandIn("DejaVu Serif", ObjectsSettings.OSFontSize),
        ["text colour"] = (_, c) => c.TextMesh.Color = new Color(0.1f, 0.2f, 0.9f, 1),
        ["text moved"] = (_, c) => c.Text.Transform.LocalPosition += new Vector3(0, 1, 0),
        ["text turned"] = (_, c) => c.Text.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f),
        ["text scale effect lower bound"] = (_, c) => ObjectKinds.ScaleEffectOf(c.Text)!.outputScaleMin += 0.5f,
        // In silence the object stands at the lower bound, so only the effect itself shows this change.
        ["text scale effect upper bound"] = (_, c) => ObjectKinds.ScaleEffectOf(c.Text)!.outputScaleMax += 1,
        ["image added"] = (f, _) => f.Registry.AddImage(),
        ["image picture"] = (_, c) => c.Image.GetComponent<ImageURL>()!.ImageLocation = "file:///pictures/other.png",
        ["image tint"] = (_, c) => c.Sprite.Color = new Color(1, 0.5f, 0.5f, 1),
        ["image scaled"] = (_, c) => c.Image.Transform.LocalScale *= 3,
        ["image moved"] = (_, c) => c.Image.Transform.LocalPosition += new Vector3(-1, 0, 0),
        ["image scale effect added"] = (_, c) => WithScaleEffect(c.Image),
        ["spectrum peak caps"] = (_, c) => c.Spectrum.GetComponent<PeakCaps>()!.showCaps = true,
        ["spectrum glow"] = (_, c) => c.Spectrum.GetComponent<GlowEffect>()!.isEnabled = true,
        ["text filled from the track"] = (_, c) => c.Text.GetComponent<TrackText>()!.fillFromTrack = true,
        ["waveform added"] = (f, _) => f.Registry.AddWaveform(),
        ["progress bar added"] = (f, _) => f.Registry.AddProgressBar(),
        ["waveform moved"] = (_, c) => c.Waveform.Transform.LocalPosition += new Vector3(0, -1, 0),
        ["waveform line setting"] = (_, c) => c.Waveform.GetComponent<WaveformLine>()!.thickness += 1,
        ["waveform glow"] = (_, c) => c.Waveform.GetComponent<GlowEffect>()!.isEnabled = !c.Waveform.GetComponent<GlowEffect>()!.isEnabled,
        ["progress bar moved"] = (_, c) => c.Progress.Transform.LocalPosition += new Vector3(0, 1, 0),
        ["progress bar setting"] = (_, c) => c.Progress.GetComponent<SongProgress>()!.barLength += 50,
    };

    /// <summary>
    /// A row carries just the key, and the test looks its action up again. The key therefore also
    /// names the row in the test report and in the failure message.
    /// </summary>
    public static TheoryData<string> Kinds => new(Edits.Keys);

    /// <summary>
    /// Returns the object it was given, so that a creation can be wrapped in the call. It adds a
    /// new component on each call and does not look for an existing one, so calling it twice on an
    /// object stacks two effects.
    /// </summary>
    private static SceneObject WithScaleEffect(SceneObject obj)
    {
        var effect = obj.AddComponent<OutputVolume>();
        // The rows that change the text's bounds reach this effect through
        // ObjectKinds.ScaleEffectOf and dereference the result, so that lookup has to recognise a
        // component set up with this output and source.
        effect.outputType = OutputVolume.OutputType.ObjectScale;
        effect.sourceType = OutputVolume.SourceType.AudioListener;
        return obj;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_edit_leaves_the_composition_unsaved(string kind)
    {
        // Without a folder argument the fixture makes one of its own and deletes it on disposal,
        // so rows share no files. The demo objects are already gone, which leaves only what is
        // added below.
        using var f = new ProjectFixture();
        f.Registry.AddCircularSpectrum();
        // LastAddedObject has to be read before the next add, which replaces it; the same goes for
        // each object below.
        var spectrum = f.Registry.LastAddedObject!;
        var own = spectrum.AddComponent<BarPicture>();
        own.Location = f.Picture("first.png", 2, 2);
        // Sixteen bytes are 2 by 2 pixels of four bytes each. The "spectrum bar picture pixels"
        // row later assigns another texture of the same size and bytes, so what that row tests is
        // a new texture object, not new content.
        own.Picture = new Texture2D(2, 2, new byte[16]);
        f.Registry.AddCircularSpectrum();
        var plain = f.Registry.LastAddedObject!;
        f.Registry.AddText();
        var text = WithScaleEffect(f.Registry.LastAddedObject!);
        f.Registry.AddImage();
        var image = f.Registry.LastAddedObject!;
        f.Registry.AddWaveform();
        var waveform = f.Registry.LastAddedObject!;
        f.Registry.AddProgressBar();
        var progress = f.Registry.LastAddedObject!;
        // The save comes after the last setup step, since anything added later would itself count
        // as unsaved. SaveInto returns once the saving system is no longer busy.
        f.SaveInto(Path.Combine(f.Folder, "Saved"), "Saved");
        f.Host.Step(3);
        // Without this check a flag that is stuck on would pass every row; with it, the flag seen
        // at the end can only have been raised after this point.
        Assert.False(f.Saving.HasUnsavedChanges);

        Edits[kind](f, new Composed { Spectrum = spectrum, Plain = plain, Text = text, Image = image, Waveform = waveform, Progress = progress });
        // The flag is read after two frames, so a change may be noticed during a frame and need
        // not be seen at the moment of the edit.
        f.Host.Step(2);
        Assert.True(f.Saving.HasUnsavedChanges, $"A {kind} edit went unnoticed.");
    }
}
