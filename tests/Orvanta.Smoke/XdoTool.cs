using System.Diagnostics;

namespace Orvanta.Smoke;

/// <summary>
/// Drives zenity's panels through xdotool as a keyboard user would. Each key or text is its own xdotool
/// run, so it goes through XTEST like a real keyboard (GTK ignores sent events). Every step waits on an
/// event it can see (the panel's window mapped, focused, gone; the panel's process ended) with a long
/// limit that only guards against hanging; the panel handles the keys in the order they were sent.
/// </summary>
internal sealed class XdoTool(string? display = null)
{
    /// <summary>How long a step waits for the panel before it gives up.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Runs xdotool with the arguments; its exit code, or -1 when it had to be stopped.</summary>
    public int Run(params string[] args) => Output(args).Code;

    /// <summary>Runs xdotool with the arguments; its exit code (-1 when it had to be stopped) and what it printed.</summary>
    public (int Code, string Output) Output(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "");
        }
        Task.WaitAll(output, error);
        return (p.ExitCode, output.Result);
    }

    /// <summary>A window with this title is shown.</summary>
    public bool IsShown(string title) => Run("search", "--onlyvisible", "--name", title) == 0;

    /// <summary>
    /// Waits until a window with this title is mapped and has the keyboard focus: xdotool's own waits
    /// (a search that waits for the window, a focus that waits until it holds) end on those events.
    /// </summary>
    /// <remarks>
    /// Without a window manager the focus request can be refused (an X error) while the panel's window is
    /// still being mapped, and xdotool then ends at once; it is asked again until it holds or the limit passes.
    /// </remarks>
    public void Focus(string title)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (Run("search", "--sync", "--onlyvisible", "--name", title, "windowfocus", "--sync") != 0)
            Assert.True(DateTime.UtcNow < deadline, $"the panel \"{title}\" did not show up and take the focus");
    }

    /// <summary>Waits up to <paramref name="limit"/> for the window with this title to go; true when it went.</summary>
    public bool WaitUntilGone(string title, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (IsShown(title))
            if (DateTime.UtcNow > deadline) return false;
        return true;
    }

    /// <summary>
    /// Focuses the panel, plays <paramref name="keys"/> on it once, and waits for <paramref name="closed"/>
    /// (the panel's process ending, or its window going) within <see cref="Patience"/>. A panel that does
    /// not close is killed, so the modal call waiting on it returns, and the test fails.
    /// </summary>
    public void AnswerUntilClosed(string title, Action<XdoTool> keys, Func<TimeSpan, bool> closed, string failure)
    {
        try
        {
            Focus(title);
            keys(this);
            Assert.True(closed(Patience), failure);
        }
        catch
        {
            // Whatever went wrong, a panel left open would keep the caller's modal call waiting for ever.
            Run("search", "--name", title, "windowkill");
            throw;
        }
    }

    /// <summary>Presses one key (or a chord such as "ctrl+a") and checks xdotool sent it.</summary>
    public void Key(string key) => Assert.Equal(0, Run("key", key));

    /// <summary>
    /// Types the text in one quick burst and checks xdotool sent it. The panel's location entry pops up
    /// a list of completions once it has read the folder typed so far, and that pop-up swallows the keys
    /// that arrive after it shows; keys sent together are all queued for the entry before it can show.
    /// </summary>
    public void Type(string text) => Assert.Equal(0, Run("type", "--delay", "1", text));
}
