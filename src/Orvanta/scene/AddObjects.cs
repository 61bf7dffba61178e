using System.Numerics;
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Scene;

/// <summary>
/// The editor's record of the composition: creates spectrum, text and image objects from their
/// templates under <see cref="ParentObject"/> and keeps them in three lists in order of addition.
/// An object's position in its list is its number in the project file.
/// </summary>
public sealed class AddObjects : Behaviour
{
    public Transform? ParentObject;
    public SceneObject? CircularSpectrum;
    public SceneObject? CircularSpectrum2;
    public SceneObject? RadialSpectrum;
    public SceneObject? Barvane;
    public SceneObject? CustomSpectrum;
    public SceneObject? TextObject;
    public SceneObject? ImageObject;
    public List<SceneObject> AddedSpectrums = new();
    public List<SceneObject> AddedTexts = new();
    public List<SceneObject> AddedImages = new();
    public SceneObject? LastAddedObject;
    public SceneObject? WaveformObject;
    public SceneObject? ProgressBarObject;
    public List<SceneObject> AddedWaveforms = new();
    public List<SceneObject> AddedProgressBars = new();

    private static readonly Vector3 SpectrumPosition = new(0, 0, -300);
    private static readonly Vector3 FlatObjectPosition = new(0, 0, -200);
    private static readonly Vector3 SpectrumScale = new(2.3f, 2.3f, 2.3f);

    public void AddCircularSpectrum() => AddSpectrum(CircularSpectrum, new Vector3(-90, 0, 0), SpectrumScale, BarStyles.Middle);
    public void AddCircularSpectrum2() => AddSpectrum(CircularSpectrum2, new Vector3(30, 0, 0), SpectrumScale, BarStyles.Bottom);
    public void AddRadialSpectrum() => AddSpectrum(RadialSpectrum, new Vector3(-90, 0, 0), SpectrumScale, BarStyles.Bottom);
    public void AddBarvane() => AddSpectrum(Barvane, Vector3.Zero, SpectrumScale, BarStyles.Lower);
    public void AddCustomSpectrum() => AddSpectrum(CustomSpectrum, new Vector3(-90, 0, 0), new Vector3(1.6f, 1.3f, 1.3f), BarStyles.Custom);

    public void AddText() => Add(TextObject, FlatObjectPosition, Vector3.Zero, new Vector3(2, 2, 2), AddedTexts);
    public void AddImage() => Add(ImageObject, FlatObjectPosition, Vector3.Zero, new Vector3(50, 50, 1), AddedImages);

    public void AddWaveform() => Add(WaveformObject, FlatObjectPosition, Vector3.Zero, Vector3.One, AddedWaveforms);
    public void AddProgressBar() => Add(ProgressBarObject, ProgressBarPosition, Vector3.Zero, Vector3.One, AddedProgressBars);

    private static readonly Vector3 ProgressBarPosition = new(0, -85, -200);

    /// <summary>The list an object of the composition is kept in; null for one the registry did not add.</summary>
    public List<SceneObject>? ListOf(SceneObject obj)
    {
        foreach (var list in new[] { AddedSpectrums, AddedTexts, AddedImages, AddedWaveforms, AddedProgressBars })
            if (list.Contains(obj)) return list;
        return null;
    }

    private void AddSpectrum(SceneObject? template, Vector3 rotation, Vector3 scale, string barStyle)
    {
        var copy = Add(template, SpectrumPosition, rotation, scale, AddedSpectrums);
        var visualizer = copy.GetComponent<Barvane>();
        if (visualizer is not null) visualizer.BarPrefabName = barStyle;
    }

    private SceneObject Add(SceneObject? template, Vector3 localPosition, Vector3 worldEuler, Vector3 localScale, List<SceneObject> list)
    {
        if (!template.IsAlive()) throw new InvalidOperationException("The template for this object is not set.");
        var copy = World.Instantiate(template, ParentObject);
        copy.Transform.LocalPosition = localPosition;
        copy.Transform.EulerAngles = worldEuler;
        copy.Transform.LocalScale = localScale;
        list.Add(copy);
        LastAddedObject = copy;
        return copy;
    }

    // Objects are deleted elsewhere by destroying them; here they leave their lists on the next
    // frame, which renumbers the later ones.
    protected override void Update()
    {
        Prune(AddedSpectrums);
        Prune(AddedTexts);
        Prune(AddedImages);
        Prune(AddedWaveforms);
        Prune(AddedProgressBars);
    }

    private static void Prune(List<SceneObject> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsAlive()) continue;
            list.RemoveAll(static o => !o.IsAlive());
            return;
        }
    }
}
