using System.Collections;
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Settings;

namespace Orvanta.Ui;

/// <summary>
/// Files dropped onto the editor, each taken as its button would take it: music becomes the project's
/// music as with (+); a picture becomes the background picture when dropped on the shown background
/// view, else a new image object; a key file is opened as "Open project..." opens one; an archive is
/// imported into the library (leaving the editor as "Home" does, asking first about unsaved work).
/// While an export runs nothing is taken.
/// </summary>
public sealed class EditorFileDrop : Behaviour
{
    public SelectMusic? Music;
    public BackgroundSettings? Background;
    /// <summary>The background view: a picture dropped on it while it shows is the background.</summary>
    public RectTransform? BackgroundView;
    public ExportView? Export;

    protected override void Update()
    {
        var files = World.Input.DroppedFiles;
        if (files.Count == 0) return;
        if (Export.IsAlive() && Export.Busy)
        {
            SryMessageBox.Show(World, DroppedFiles.RefusedWhileExporting, DroppedFiles.Title);
            return;
        }
        var (taken, left) = DroppedFiles.Choose(files, static kind => kind is not (DroppedKind.Unsupported or DroppedKind.NotAFile), "");
        var takenAs = taken is null ? null : Take(taken, World.Input.PointerPosition);
        if (DroppedFiles.Message(takenAs, left) is { } message) SryMessageBox.Show(World, message, DroppedFiles.Title);
    }

    /// <summary>Takes the file; says as what.</summary>
    private string Take(string file, Vector2 at)
    {
        var name = Path.GetFileName(file);
        var uri = MusicLocation.ToFileUri(file);
        switch (DroppedFiles.KindOf(file))
        {
            case DroppedKind.Music when Music.IsAlive():
                Music.StartRoutine(Music.OutputRoutine(uri));
                return $"Took \"{name}\" as the music.";
            case DroppedKind.Picture when OverBackgroundView(at) && Background.IsAlive():
                Background.StartRoutine(Background.OutputRoutine(uri));
                return $"Took \"{name}\" as the background picture.";
            case DroppedKind.Picture:
                StartRoutine(AddImage(uri, at));
                return $"Took \"{name}\" as a new image.";
            case DroppedKind.ProjectKeyFile when GetComponent<SavingSystem>() is { } saving:
                saving.OpenProject(file);
                return $"Opened \"{name}\".";
            case DroppedKind.ProjectArchive when GetComponent<SavingSystem>() is { } saving:
                saving.LeaveEditor(() => PendingImport.For(World).ImportFromHome(file));
                return $"Took \"{name}\" to import into My projects.";
            default:
                return $"Took \"{name}\".";
        }
    }

    private static bool OverComposition(Camera camera, Vector2 at)
    {
        var r = camera.PixelRect;
        return at.X >= r.X && at.X <= r.X + r.Z && at.Y >= r.Y && at.Y <= r.Y + r.W;
    }

    /// <summary>Moves <paramref name="obj"/> in its own depth to where the ray through the pixel <paramref name="at"/> meets that depth.</summary>
    private static void PlaceUnder(Camera camera, Transform obj, Vector2 at)
    {
        var ray = camera.ScreenPointToRay(at);
        float depth = obj.Position.Z;
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return;
        float distance = (depth - ray.Origin.Z) / ray.Direction.Z;
        if (distance <= 0) return;
        var point = ray.GetPoint(distance);
        obj.Position = new Vector3(point.X, point.Y, depth);
    }

    private bool OverBackgroundView(Vector2 at) =>
        BackgroundView.IsAlive() && BackgroundView.SceneObject.ActiveInHierarchy && BackgroundView.ScreenRect.Contains(at);

    /// <summary>
    /// A new image object as "Image" adds it, standing where it was dropped on the composition, given
    /// the picture once it is selected (its settings act on the selection).
    /// </summary>
    private IEnumerator AddImage(string uri, Vector2 at)
    {
        var registry = GetComponent<AddObjects>();
        var settings = GetComponent<ObjectsSettings>();
        var adder = GetComponent<AddFromPanel>();
        if (registry is null || settings is null || adder is null) yield break;
        adder.Add(registry.AddImage);
        var added = registry.LastAddedObject;
        if (added.IsAlive() && Camera.Main(World) is { } camera && OverComposition(camera, at)) PlaceUnder(camera, added.Transform, at);
        for (int frame = 0; frame < 10 && added.IsAlive() && !ReferenceEquals(settings.SelectedObject, added); frame++) yield return null;
        if (added.IsAlive() && ReferenceEquals(settings.SelectedObject, added)) settings.StartRoutine(settings.PickImageDesktop(uri));
    }
}
