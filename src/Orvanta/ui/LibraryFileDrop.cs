using Orvanta.Engine;
using Orvanta.Library;

namespace Orvanta.Ui;

/// <summary>
/// Project archives and key files dropped onto the home screen or the library are imported into the
/// library, as "Import project" imports them (the library opens first when it is not open). So is a
/// project dropped onto the editor, which comes here through <see cref="PendingImport"/>.
/// </summary>
public sealed class LibraryFileDrop : Behaviour
{
    public const string OnlyProjectsHere = "only projects are taken here; open the editor for music and pictures";

    protected override void Start()
    {
        // Dropped onto the editor, which gave way to this screen.
        if (PendingImport.For(World).IsPending && !Screens.IsLoaded(AppScreens.SavedProjects))
            Screens.Load(AppScreens.SavedProjects, ScreenLoadMode.Additive);
    }

    protected override void Update()
    {
        var pending = PendingImport.For(World);
        if (pending.IsPending && Library() is { IsImporting: false } browse && pending.Take() is { } file) browse.Import(file);

        var files = World.Input.DroppedFiles;
        if (files.Count == 0) return;
        var (taken, left) = DroppedFiles.Choose(files, static kind => kind is DroppedKind.ProjectArchive or DroppedKind.ProjectKeyFile, OnlyProjectsHere);
        string? takenAs = null;
        if (taken is not null)
        {
            if (Library() is { IsImporting: true })
                left.Insert(0, (taken, "another import is running"));
            else
            {
                pending.ImportInLibrary(taken);
                takenAs = $"Took \"{Path.GetFileName(taken)}\" to import into My projects.";
            }
        }
        if (DroppedFiles.Message(takenAs, left) is { } message) Ui.SryMessageBox.Show(World, message, DroppedFiles.Title);
    }

    private BrowseProject? Library() => World.FindObjectOfType<BrowseProject>();
}
