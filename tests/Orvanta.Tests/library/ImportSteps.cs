using System.IO.Compression;
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Project;

namespace Orvanta.Tests.Library;

/// <summary>The import as a user drives it (pick a file, wait, answer the question) and the library's bytes before and after.</summary>
internal static class ImportSteps
{
    /// <summary>Every file of the app's data folder by relative path, with its bytes (logs left out), and every folder.</summary>
    public static SortedDictionary<string, string> Storage(LibraryFixture f) =>
        FolderContents.Of(f.Data, folders: true, skip: relative => relative.StartsWith("Logs", StringComparison.Ordinal));

    public static BrowseProject Browse(LibraryFixture f) => f.World.FindObjectsOfType<BrowseProject>().Single();

    /// <summary>Picks <paramref name="file"/> in the import's chooser and waits until the import ends or asks its question.</summary>
    public static void Import(LibraryFixture f, string file)
    {
        f.Play("click ImportProjectBtn", "wait 2");
        var chooser = f.World.FindObjectsOfType<FileChooser>().Single();
        chooser.callbackYes!(file);
        WaitForImport(f);
    }

    public static void WaitForImport(LibraryFixture f)
    {
        var browse = Browse(f);
        f.Host.WaitFor(() => !browse.IsImporting || browse.Question is not null, seconds: 60);
        f.Host.Step(3);
    }

    /// <summary>Presses one of the question's buttons and waits for the import to end.</summary>
    public static void Answer(LibraryFixture f, string label)
    {
        var question = Browse(f).Question ?? throw new InvalidOperationException("No question is asked.");
        question.Buttons.Single(b => b.SceneObject.GetComponentInChildren<Text>(true)!.Value == label).Click();
        var browse = Browse(f);
        f.Host.WaitFor(() => !browse.IsImporting, seconds: 60);
        f.Host.Step(3);
    }

    public static string LastProjectKey(LibraryFixture f) =>
        KeyValueStore.Load<string>(SavingSystem.LastProjectKey, LastLoadedProject.FileIn(f.World.Paths));

    /// <summary>An archive as sharing makes it: one top folder <paramref name="inner"/> with its key file and Data/.</summary>
    public static string Archive(LibraryFixture f, string fileName, string inner, string music = "new music")
    {
        var stage = Path.Combine(f.World.Paths.TemporaryPath, "stage-" + Guid.NewGuid().ToString("N"));
        f.MakeProject(inner, stage);
        File.WriteAllText(Path.Combine(stage, inner, "Data", "song.mp3"), music);
        var zip = Path.Combine(f.World.Paths.TemporaryPath, fileName);
        File.Delete(zip);
        ZipFile.CreateFromDirectory(stage, zip);
        return zip;
    }

    /// <summary>An archive with exactly these entries (a name ending in "/" is a folder) and small contents.</summary>
    public static string ArchiveOf(LibraryFixture f, string fileName, params string[] entries)
    {
        var zip = Path.Combine(f.World.Paths.TemporaryPath, fileName);
        File.Delete(zip);
        using var archive = ZipFile.Open(zip, ZipArchiveMode.Create);
        foreach (var name in entries)
        {
            var entry = archive.CreateEntry(name);
            if (name.EndsWith('/')) continue;
            using var w = new StreamWriter(entry.Open());
            w.Write(name.EndsWith(".sav", StringComparison.Ordinal) ? "{}" : "data of " + name);
        }
        return zip;
    }

    public static void AssertRefused(LibraryFixture f, string reason)
    {
        Assert.Equal(BrowseProject.ErrorTitle, f.Notice!.Title!.Value);
        Assert.Contains(reason, f.Notice.Message!.Value);
        Assert.Contains("Nothing was imported", f.Notice.Message.Value);
        Assert.Empty(Directory.GetDirectories(f.Data, ProjectImport.StagingPrefix + "*"));
    }
}
