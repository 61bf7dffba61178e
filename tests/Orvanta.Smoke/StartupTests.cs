/*
 * Runs Orvanta.dll in a child process and checks its exit code and printed text on a machine that
 * lacks a display or a sound card. Both tests go through RunApp, which points the app's folders
 * below a temporary root, lets the test change the environment, and returns once the process has
 * ended. xUnit makes a new instance for each test case, so each case gets its own root, created in
 * the constructor and deleted in Dispose.
 */
using System.Diagnostics;

namespace Orvanta.Smoke;

/// <summary>The app started as a program, as <c>./scripts/run</c> starts it: what it says and how it ends.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvanta-start-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private (int Code, string Output) RunApp(Action<IDictionary<string, string?>> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orvanta.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "data");
        start.Environment["XDG_DOCUMENTS_DIR"] = Path.Combine(_root, "documents");
        start.Environment["XDG_MUSIC_DIR"] = Path.Combine(_root, "music");
        // Runs last, on top of the variables inherited from this process, so a test can remove an
        // inherited one or override the folders set above.
        environment(start.Environment);
        using var p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could hang once the child fills the pipe nobody is
        // reading.
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "The app did not stop.");
        return (p.ExitCode, output + error.Result);
    }

    [Theory]
    [InlineData(null, "no display is set")]
    [InlineData(":9473", "the display \":9473\" cannot be opened")]
    public void Without_a_display_the_app_says_what_it_needs_and_exits_with_1(string? display, string problem)
    {
        var (code, output) = RunApp(env =>
        {
            // Removed in both cases, so a Wayland session on the developer's machine cannot supply
            // the display the test wants missing.
            env.Remove("WAYLAND_DISPLAY");
            if (display is null) env.Remove("DISPLAY");
            else env["DISPLAY"] = display;
        }, "--frames", "2");

        Assert.Equal(1, code);
        Assert.Contains("needs a display", output);
        Assert.Contains(problem, output);
        Assert.Contains("xvfb-run", output);
        Assert.Contains("--headless", output);
    }

    // An empty sound configuration and an unreachable sound server stand for a machine without a sound card.
    [Fact]
    public void Without_a_sound_card_only_the_apps_own_notice_is_printed()
    {
        var config = Path.Combine(_root, "asound.conf");
        File.WriteAllText(config, "");
        var (code, output) = RunApp(env =>
        {
            env["ALSA_CONFIG_PATH"] = config;
            env["PULSE_SERVER"] = "unix:" + Path.Combine(_root, "no-server");
        }, "--frames", "3");

        Assert.Equal(0, code);
        Assert.Contains("No audio output device opened; sound is mixed without being heard.", output);
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO:", output);
    }
}
