/*
 * Checks the names the app gives the engine: its data folder, environment variables, log file and
 * display message. The folder, platform and ffmpeg checks pass OrvantaIdentity.Value together with
 * a lookup over a dictionary, so their results do not depend on the machine's real environment.
 * One test works on the identity that ToolEnvironment holds for the whole process, which
 * HandToEngine sets. The source scan climbs from the test's build folder to Orvanta.slnx, so it
 * has to run from inside the repository.
 */
using Orvanta.Engine;

namespace Orvanta.Tests;

/// <summary>The identity the app hands the engine keeps every folder, variable and file name the app has always used.</summary>
public class AppIdentityTests
{
    [Fact]
    public void The_app_keeps_its_folders_variables_and_log_name()
    {
        var app = OrvantaIdentity.Value;
        // HOME and XDG_DATA_HOME are both set and differ, so the expected "/data/Orvanta" shows
        // that the XDG folder wins over the home folder.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = "/data", ["ORVANTA_PLATFORM"] = "android" };
        Assert.Equal("/data/Orvanta", AppPaths.ForCurrentUser(app, n => env.GetValueOrDefault(n)).PersistentDataPath);
        Assert.Equal(PlatformProfile.Android, PlatformInfo.Detect(app, [], n => env.GetValueOrDefault(n)).Profile);
        Assert.Equal("ORVANTA_REMOTE_SETTINGS_URL", app.RemoteSettingsUrlVariable);
        Assert.Equal("orvanta.log", app.LogFileName);
        Assert.StartsWith("Orvanta needs a display", DisplayCheck.Message(app, "no display is set"));
    }

    [Fact]
    public void The_apps_ffmpeg_variables_still_choose_the_program_and_the_stall_limit()
    {
        var app = OrvantaIdentity.Value;
        string fake = Path.Combine(Path.GetTempPath(), $"orvanta-ffmpeg-{Guid.NewGuid():N}");
        // An empty file is enough, since Locate is only expected to return the path of a file that
        // exists, not to run it.
        File.WriteAllBytes(fake, []);
        try
        {
            var env = new Dictionary<string, string?> { ["ORVANTA_FFMPEG"] = fake, ["ORVANTA_FFMPEG_STALL_SECONDS"] = "0.5", ["PATH"] = "" };
            Assert.Equal(fake, FfmpegCommand.Locate(app, n => env.GetValueOrDefault(n)));
            Assert.Equal(TimeSpan.FromSeconds(0.5), ToolEnvironment.DecoderStallLimit(app, n => env.GetValueOrDefault(n)));
            // A named program that is missing finds none rather than falling back to the PATH.
            env["ORVANTA_FFMPEG"] = fake + "-missing";
            env["PATH"] = Path.GetDirectoryName(fake);
            Assert.Null(FfmpegCommand.Locate(app, n => env.GetValueOrDefault(n)));
            // Another app's variables are not the app's: they are ignored.
            var other = new Dictionary<string, string?> { ["APP_FFMPEG"] = fake, ["APP_FFMPEG_STALL_SECONDS"] = "0.5", ["PATH"] = "" };
            Assert.Null(FfmpegCommand.Locate(app, n => other.GetValueOrDefault(n)));
            Assert.Equal(ToolEnvironment.DefaultStallLimit, ToolEnvironment.DecoderStallLimit(app, n => other.GetValueOrDefault(n)));
        }
        finally { File.Delete(fake); }
        // Zero, a negative number, a word and an empty value each give the default limit. The
        // lookup answers for the stall variable alone and gives null for other names.
        foreach (var bad in new[] { "0", "-3", "soon", "" })
            Assert.Equal(ToolEnvironment.DefaultStallLimit, ToolEnvironment.DecoderStallLimit(app, n => n == app.FfmpegStallSecondsVariable ? bad : null));
    }

    [Fact]
    public void The_app_names_itself_to_the_decoder_once_and_for_good()
    {
        // The identity is static state: once handed over it stays for tests that run later in the
        // same process. Handing over the same one again must pass, while a different one throws
        // and leaves the first in place, which the last assertion checks.
        OrvantaIdentity.HandToEngine();
        OrvantaIdentity.HandToEngine(); // the same app again is harmless
        Assert.Equal("ORVANTA_FFMPEG", ToolEnvironment.Identity.FfmpegVariable);
        Assert.Equal("ORVANTA_FFMPEG_STALL_SECONDS", ToolEnvironment.Identity.FfmpegStallSecondsVariable);
        Assert.Throws<InvalidOperationException>(() => ToolEnvironment.Use(AppIdentity.Unnamed));
        Assert.Same(OrvantaIdentity.Value, ToolEnvironment.Identity);
    }

    [Fact]
    public void The_engine_source_names_no_app()
    {
        // The engine's own namespace is its name, not the app's; anything else naming the app is a leak.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Orvanta.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("the repository root");
        // Build output below obj and bin is skipped, because generated files there may carry names
        // that nobody wrote into the source. The separators on both sides make the filter match
        // whole folder names only.
        var files = Directory.GetFiles(Path.Combine(root, "src", "Orvanta.Engine"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToList();
        // Without this, a wrong folder or filter would leave nothing to scan and the test would
        // pass.
        Assert.NotEmpty(files);
        // The engine's namespace is cut out before the search: "using Orvanta.Engine;" becomes
        // "using ;" and passes, while "Orvanta.Export" stays and is reported. The index starts at
        // zero, so the report adds one.
        var leaks = files.SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, text: line.Replace("Orvanta.Engine", ""))))
            .Where(l => l.text.Contains("Orvanta") || l.text.Contains("ORVANTA"))
            .Select(l => $"{Path.GetRelativePath(root, l.f)}:{l.i + 1}: {l.text.Trim()}")
            .ToList();
        Assert.True(leaks.Count == 0, "The engine names the app:\n" + string.Join("\n", leaks));
    }

    [Fact]
    public void The_command_line_reads_the_apps_platform_variable()
    {
        // The profile names the app accepts, and a refusal for one it does not know.
        var options = AppOptions.Parse(["--platform", "phone"]);
        Assert.Null(options.Error);
        Assert.Equal(PlatformProfile.Android, options.Platform.Profile);
        Assert.NotNull(AppOptions.Parse(["--platform", "toaster"]).Error);
    }
}
