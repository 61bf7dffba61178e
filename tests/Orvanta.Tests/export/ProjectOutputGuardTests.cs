/*
 * Builds a small project on disk with a key file, two media files and several links to them, then
 * asks ProjectOutputGuard about output paths. A refused path gives a text with the reason and an
 * allowed one gives null. The links let the same file be reached by names that do not look like
 * the project's.
 */
using Orvanta.Engine;
using Orvanta.Export;

namespace Orvanta.Tests.Export;

/// <summary>A video is never written over a project's own files, by whatever name the output path gives them.</summary>
public sealed class ProjectOutputGuardTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvanta-guard-" + Guid.NewGuid().ToString("N"));
    private string Project => Path.Combine(_root, "Alpha");
    private string KeyFile => Path.Combine(Project, "Alpha.sav");

    public ProjectOutputGuardTests()
    {
        Directory.CreateDirectory(Path.Combine(Project, "Data"));
        File.WriteAllText(KeyFile, "{}");
        File.WriteAllBytes(Path.Combine(Project, "Data", "Track.mp3"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(Path.Combine(Project, "Data", "Image0.png"), new byte[] { 4, 5, 6 });
        File.CreateSymbolicLink(Path.Combine(_root, "key-link.mp4"), KeyFile);
        File.CreateSymbolicLink(Path.Combine(_root, "data-link"), Path.Combine(Project, "Data"));
        File.CreateSymbolicLink(Path.Combine(_root, "project-link"), Project);
        // A hard link is a second name for the same file and has no target to follow, so the guard
        // cannot find it by resolving the path. The media file has to exist before ln can link it.
        HardLink(Path.Combine(Project, "Data", "Image0.png"), Path.Combine(_root, "hard.mp4"));
        HardLink(KeyFile, Path.Combine(_root, "hard-key.mp4"));
    }

    private static void HardLink(string existing, string link)
    {
        // Runs the system's ln command, so these tests need a platform that has it. A failed link
        // fails the test here and not later as a wrong answer from the guard.
        using var ln = System.Diagnostics.Process.Start("ln", new[] { existing, link });
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Null means the output is allowed. "Data/new.mp4" is refused although no such file exists
    /// yet, and "Database" is allowed because only the whole folder name counts, not its first
    /// letters. A new video beside the key file is allowed too.
    /// </summary>
    public static TheoryData<string, string?> Outputs => new()
    {
        { "Alpha/Alpha.sav", "project's own file" },
        { "Alpha/Data/Track.mp3", "Data folder" },
        { "Alpha/Data/new.mp4", "Data folder" },
        { "Alpha/Data/../Alpha.sav", "project's own file" },
        { "Alpha/./Data/Image0.png", "Data folder" },
        { "key-link.mp4", "project's own file" },
        { "data-link/Image0.png", "Data folder" },
        { "project-link/Alpha.sav", "project's own file" },
        { "hard.mp4", "Data folder" },
        { "hard-key.mp4", "project's own file" },
        { "Alpha/Alpha.mp4", null },
        { "video.mp4", null },
        { "Alpha/Database/video.mp4", null },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void Outputs_naming_the_key_file_or_the_media_are_refused_and_others_allowed(string output, string? refusal)
    {
        // Path.Combine keeps "..", "." and link names as they are, so the guard gets the
        // unresolved path.
        var path = Path.Combine(_root, output);
        var problem = ProjectOutputGuard.Problem(path, KeyFile);
        if (refusal is null) Assert.Null(problem);
        else Assert.Contains(refusal, problem);
        // Asking with the project's folder must give the same answer, word for word, as asking
        // with its key file.
        Assert.Equal(problem, ProjectOutputGuard.ProblemForOpened(path, Project));
    }
}
