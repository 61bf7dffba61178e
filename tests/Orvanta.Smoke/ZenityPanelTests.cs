using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvanta.Engine;

namespace Orvanta.Smoke;

/// <summary>Runs only where zenity, xdotool and an X server (the current display or Xvfb) exist; otherwise the runner shows why it was skipped.</summary>
public sealed class ZenitySmokeFactAttribute : FactAttribute
{
    public ZenitySmokeFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The zenity file panel exists on Linux only.";
        else if (ZenityFilePanels.FindProgram("zenity") is null) Skip = "zenity is not installed (Debian package zenity); the native file panel check cannot run.";
        else if (ZenityFilePanels.FindProgram("xdotool") is null) Skip = "xdotool is not installed (Debian package xdotool); nothing can press a key in the panel.";
        else if (ZenityFilePanels.FindProgram("Xvfb") is null && !ZenityFilePanels.HasDisplay(Environment.GetEnvironmentVariable))
            Skip = "There is no display and no Xvfb (Debian package xvfb) to show the panel on.";
    }
}

/// <summary>
/// A virtual X server of our own, so the smoke check never draws on the user's screen. The server
/// picks a free display itself and tells its number; it is stopped with SIGTERM so that it removes
/// its socket and lock file (a killed server leaves them, and the numbers run out over many runs).
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private const int SigTerm = 15;
    private readonly Process _server;
    public string Name { get; }

    private VirtualDisplay(Process server, string name) { _server = server; Name = name; }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    public static VirtualDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -displayfd 1: take the first free display and write its number on standard output once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x768x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(number.Result, out int n))
            return new VirtualDisplay(server, $":{n}");
        Stop(server);
        throw new InvalidOperationException("Xvfb did not start.");
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited && (SendSignal(server.Id, SigTerm) != 0 || !server.WaitForExit(TimeSpan.FromSeconds(10))))
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }

    public void Dispose() => Stop(_server);
}

[Collection("window")]
public class ZenityPanelTests
{
    [ZenitySmokeFact]
    public void A_zenity_open_panel_is_answered_by_a_key_press_and_cancelled_by_escape()
    {
        using var display = VirtualDisplay.Start();
        var x = new XdoTool(display.Name);
        var dir = Directory.CreateTempSubdirectory("orvanta-zenity-");
        var answer = Path.Combine(dir.FullName, "answer.txt");
        File.WriteAllText(answer, "x");
        var panels = new ZenityFilePanels(environment: new Dictionary<string, string> { ["DISPLAY"] = display.Name });

        // The panel opens in the folder; the user types the name into the location box and presses Enter.
        var opened = Task.Run(() => panels.OpenFilePanel("Smoke Open Panel", dir.FullName, new[] { new FileFilter("Text Files", "txt") }, false));
        x.AnswerUntilClosed("Smoke Open Panel", keys =>
        {
            keys.Key("ctrl+l"); // opens the location box with its text selected, so typing replaces it
            keys.Type("answer.txt");
            keys.Key("Return");
        }, limit => opened.Wait(limit), "The panel did not close after Enter.");
        Assert.Equal(new[] { answer }, opened.Result);

        var cancelled = Task.Run(() => panels.SaveFilePanel("Smoke Save Panel", dir.FullName, "name", "txt"));
        x.AnswerUntilClosed("Smoke Save Panel", keys => keys.Key("Escape"), limit => cancelled.Wait(limit), "The panel did not close after Escape.");
        Assert.Equal("", cancelled.Result);
        dir.Delete(recursive: true);
    }
}
