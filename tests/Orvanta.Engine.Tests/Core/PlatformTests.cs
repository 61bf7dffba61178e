/*
 * Checks what the engine derives from an app's identity and its surroundings: the platform
 * profile, the user's folders and the log file. The first two tests pass a lookup function in
 * place of the real environment, so the machine's own variables do not decide the result. The log
 * test runs a headless host and reads the same warning back from memory and from disk.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class PlatformTests
{
    /// <summary>The engine takes its folder and variables from the identity the app hands it.</summary>
    private static readonly AppIdentity Tool = new("Tool", "ToolData", "TOOL_");

    [Theory]
    [InlineData(new[] { "--platform", "android" }, null, PlatformProfile.Android)]
    [InlineData(new[] { "--platform=windows" }, "android", PlatformProfile.Windows)]
    [InlineData(new string[0], "android", PlatformProfile.Android)]
    public void The_profile_comes_from_the_command_line_then_the_environment(string[] args, string? env, PlatformProfile expected)
    {
        // The lookup answers to TOOL_PLATFORM alone, so a row that relies on the environment
        // passes only if the name is built from the identity's TOOL_ prefix.
        var info = PlatformInfo.Detect(Tool, args, name => name == "TOOL_PLATFORM" ? env : null);
        Assert.Equal(expected, info.Profile);
        Assert.Equal(expected == PlatformProfile.Android, info.IsMobile);
    }

    [Fact]
    public void Paths_follow_the_xdg_folders()
    {
        var home = Path.Combine(Path.GetTempPath(), "orvanta-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_DOCUMENTS_DIR=\"$HOME/Dokumente\"\n");
        try
        {
            var env = new Dictionary<string, string?> { ["HOME"] = home };
            var paths = AppPaths.ForCurrentUser(Tool, n => env.GetValueOrDefault(n));
            Assert.Equal(Path.Combine(home, ".local", "share", "ToolData"), paths.PersistentDataPath);
            Assert.Equal(Path.Combine(home, "Dokumente"), paths.DocumentsPath);
            // The user-dirs file names no music folder, so the path falls back to Music under
            // HOME.
            Assert.Equal(Path.Combine(home, "Music"), AppPaths.MusicFolder(n => env.GetValueOrDefault(n)));
            // The lookups read this same dictionary, so the next call sees the new variable and it
            // replaces .local/share.
            env["XDG_DATA_HOME"] = "/data";
            Assert.Equal("/data/ToolData", AppPaths.ForCurrentUser(Tool, n => env.GetValueOrDefault(n)).PersistentDataPath);
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void The_log_reaches_the_file_in_the_data_folder_and_the_list_tests_read()
    {
        using var host = new HeadlessHost();
        host.Log.Warning("Warning from Barvane: check");
        Assert.True(host.Log.Contains("Warning from Barvane", LogLevel.Warning));
        Assert.StartsWith(host.World.Paths.PersistentDataPath, host.Log.FilePath);
        host.Log.Flush(); // the file is written by a background writer
        // The host is still running and may hold the log open, so the reader must allow others to
        // write.
        using var reader = new StreamReader(new FileStream(host.Log.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Contains("Warning from Barvane: check", reader.ReadToEnd());
    }
}
