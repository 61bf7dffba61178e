/*
 * Runs the editor as a child process on a scripted scenario and sends its window a close request
 * while the music panel is open. Script and test meet at one output line: a background reader
 * completes panelOpen on seeing "panel-open", and only then is the window looked up by process id
 * and asked to close. The verdict comes from the collected output and the exit code.
 */
using System.Diagnostics;

namespace Orvanta.Smoke;

/// <summary>The window's close button pressed while the editor waits on something of its own.</summary>
public sealed class WindowCloseTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvanta-close-" + Guid.NewGuid().ToString("N"));

    public WindowCloseTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Closing_the_window_while_a_file_panel_is_open_asks_about_unsaved_work_first()
    {
        // A changed composition, then the music panel (the app's own chooser in a scenario run), then the close.
        var script = Path.Combine(_root, "close.txt");
        File.WriteAllLines(script, new[]
        {
            "click NewProjectBtn", "wait 30", "click AddTextBtn", "wait 5",
            "click LoadMusicBtn", "wait 5", "log panel-open", "wait 5s",
            "expect-shown Message", "log asked", "key Escape", "wait 10", "log still-running",
        });
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Orvanta.dll"), "--script", script }) start.ArgumentList.Add(a);
        // Home, data and config all point below _root, so Dispose removes what the app writes
        // there.
        start.Environment["HOME"] = _root;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_root, "config");
        using var app = Process.Start(start)!;
        // Both pipes are drained while the app runs; a full one would block its writes and stall
        // the scenario.
        var errors = app.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        var panelOpen = new TaskCompletionSource();
        var reading = Task.Run(() =>
        {
            for (string? line; (line = app.StandardOutput.ReadLine()) is not null;)
            {
                lock (output) output.AppendLine(line);
                // TrySetResult tolerates a second matching line, where SetResult would throw and
                // end the reading.
                if (line.EndsWith("panel-open", StringComparison.Ordinal)) panelOpen.TrySetResult();
            }
        });
        await panelOpen.Task.WaitAsync(TimeSpan.FromSeconds(60));
        var search = new XdoTool().Output("search", "--pid", app.Id.ToString());
        Assert.True(search.Code == 0, "The app's window was not found.");
        // xdotool prints one decimal window id per line; the first is used.
        WindowCloseRequest.Send(ulong.Parse(search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]));

        await app.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        // Exit can precede the last buffered lines, so the reader must reach end of stream before
        // the text is checked.
        await reading;
        var errorText = await errors;
        string said;
        lock (output) said = output + errorText;
        // The close waits for the answer; Cancel keeps the editor open, and the scenario goes on to its end.
        Assert.Contains("asked", said);
        Assert.Contains("still-running", said);
        Assert.Equal(0, app.ExitCode);
    }
}
