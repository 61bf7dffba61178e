using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Testing;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Project;

/// <summary>A process killed at chosen moments while it re-saves a project leaves the old or the new project, never a mix.</summary>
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
        File.WriteAllBytes(Path.Combine(media, "b.mp3"), File.ReadAllBytes(AppAssets.DemoTrack).Concat(new byte[300_000]).ToArray());
        var project = Path.Combine(f.Folder, "Project");
        var keyFile = Path.Combine(project, ProjectWriterVersions.Name + ".sav");
        var writer = Path.Combine(AppContext.BaseDirectory, "Orvanta.ProjectWriter.dll");
        Assert.True(File.Exists(writer), $"The writer program is missing at {writer}.");
        // A killed writer cannot clean up after itself: its host's folder and its runtime's files go
        // into the fixture's folder, which is removed at the end.
        var childTemp = Directory.CreateDirectory(Path.Combine(f.Folder, "writer-temp")).FullName;

        // Each round kills a fresh writer (whose save N writes version N mod 2) at a moment it reports:
        // after a whole save or just before a save begins (where it waits, so the version is known), or
        // while a save's files are being written (where either version may be whole).
        var rounds = new (string KillAt, string? Holds)[]
        {
            ("saved 0", "Alpha"), ("saved 1", "Beta"), ("writing 1", null),
            ("writing 2", null), ("saving 1", "Alpha"), ("writing 3", null),
        };
        var seen = new HashSet<string>();
        for (int round = 0; round < rounds.Length; round++)
        {
            KilledChild.RunUntil(writer, [project, media], rounds[round].KillAt, childTemp,
                waitsAfter: line => line.StartsWith("saving ", StringComparison.Ordinal) || line.StartsWith("saved ", StringComparison.Ordinal));

            using var editor = new ProjectFixture(folder: f.Folder);
            editor.Load(keyFile);
            Assert.Equal(0, editor.Notices(Orvanta.Project.SavingSystem.LoadFailedTitle));
            var text = Assert.Single(editor.Registry.AddedTexts).GetComponent<TextMesh>()!.Text;
            var version = ProjectWriterVersions.All.Single(v => v.Text == text);
            if (rounds[round].Holds is { } expected) Assert.Equal(expected, text);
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
            Assert.Empty(Directory.GetDirectories(project, ".staging-*"));
        }
        Assert.Equal(2, seen.Count);
    }
}
