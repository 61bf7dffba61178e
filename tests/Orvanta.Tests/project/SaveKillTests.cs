/*
 * The test starts a separate writer program that re-saves one project, kills it after a random
 * delay, and opens the result in a fresh editor. The text found in the project names the version
 * it should be, and every other part, from bar counts and picture colours to the music's bytes,
 * must then match that version. Ten rounds work on the same project folder, so each writer starts
 * from what the previous kill left behind. At the end both versions must have turned up, or the
 * kills proved little.
 */
using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Project;

/// <summary>A process killed at random moments while it re-saves a project leaves the old or the new project, never a mix.</summary>
[Collection(ProjectCollection.Name)]
public sealed class SaveKillTests
{
    [Fact]
    public void Killing_an_editor_while_it_re_saves_a_project_leaves_one_whole_version()
    {
        using var f = new ProjectFixture();
        var media = Path.Combine(f.Folder, "media");
        Directory.CreateDirectory(media);
        File.Move(f.Picture("red.png", 4, 4, 250, 0, 0), Path.Combine(media, "red.png"));
        File.Move(f.Picture("blue.png", 4, 4, 0, 0, 250), Path.Combine(media, "blue.png"));
        File.Copy(AppAssets.DemoTrack, Path.Combine(media, "a.mp3"));
        // The same track with 300,000 zero bytes appended: the two music files differ in length
        // and content, so the byte comparison below can tell the versions apart.
        File.WriteAllBytes(Path.Combine(media, "b.mp3"), File.ReadAllBytes(AppAssets.DemoTrack).Concat(new byte[300_000]).ToArray());
        var project = Path.Combine(f.Folder, "Project");
        var keyFile = Path.Combine(project, ProjectWriterVersions.Name + ".sav");
        var writer = Path.Combine(AppContext.BaseDirectory, "Orvanta.ProjectWriter.dll");
        Assert.True(File.Exists(writer), $"The writer program is missing at {writer}.");
        // The fixed seed repeats the delays from run to run, though the point each kill reaches in
        // the save still depends on the machine.
        var random = new Random(2024);
        var seen = new HashSet<string>();
        // A killed writer cannot clean up after itself: its host's folder and its runtime's files go
        // into the fixture's folder, which is removed at the end.
        var childTemp = Directory.CreateDirectory(Path.Combine(f.Folder, "writer-temp")).FullName;

        for (int round = 0; round < 10; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(project);
            start.ArgumentList.Add(media);
            start.Environment["TMPDIR"] = childTemp;
            using (var child = Process.Start(start)!)
            {
                try
                {
                    Assert.Equal("ready", child.StandardOutput.ReadLine());
                    // The delay, 5 to 599 milliseconds, starts after the writer's "ready" line, so
                    // the time the process takes to start does not eat into it.
                    Thread.Sleep(random.Next(5, 600));
                }
                finally
                {
                    // Killing in the finally block stops the writer even when the "ready" check
                    // fails, and waiting for its exit ensures it has stopped writing before the
                    // editor opens the project.
                    child.Kill();
                    child.WaitForExit();
                }
            }

            using var editor = new ProjectFixture(folder: f.Folder);
            editor.Load(keyFile);
            Assert.Equal(0, editor.Notices(Orvanta.Project.SavingSystem.LoadFailedTitle));
            var text = Assert.Single(editor.Registry.AddedTexts).GetComponent<TextMesh>()!.Text;
            // Single throws if the text belongs to no known version, so a damaged text fails the
            // test as well.
            var version = ProjectWriterVersions.All.Single(v => v.Text == text);
            seen.Add(text);
            var why = $"Round {round}: the project says \"{text}\" but holds parts of the other version.";
            Assert.True(version.Spectrums == editor.Registry.AddedSpectrums.Count, why);
            Assert.All(editor.Registry.AddedSpectrums, s => Assert.True(s.GetComponent<Barvane>()!.barAmount == version.BarAmount, why));
            Assert.True(version.Images == editor.Registry.AddedImages.Count, why);
            foreach (var image in editor.Registry.AddedImages)
            {
                var pixel = ((Texture2D)image.GetComponent<SpriteRenderer>()!.Sprite!.Texture).GetPixel(1, 1);
                Assert.True(version.Picture == "red.png" ? pixel.R > 0.9f && pixel.B < 0.1f : pixel.B > 0.9f && pixel.R < 0.1f, why);
            }
            Assert.EndsWith("/Data/" + version.Music, editor.Music.PathLbl!.Value, StringComparison.Ordinal);
            Assert.True(File.ReadAllBytes(Path.Combine(media, version.Music)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(project, "Data", version.Music))), why + " (music)");
            // A killed save can leave its staging folder behind; once the editor has loaded the
            // project, none may remain.
            Assert.Empty(Directory.GetDirectories(project, ".staging-*"));
        }
        // If all ten kills left the same version, the test would not have shown both outcomes, so
        // it fails.
        Assert.True(seen.Count == 2, "Every kill hit the same version; the test saw only " + string.Join(", ", seen) + ".");
    }
}
