using System.Diagnostics;

namespace Orvanta.Engine;

/// <summary>Shows a file's folder in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens the folder that holds <paramref name="file"/>; false when no file manager could be asked.</summary>
    bool ShowInFolder(string file);
}

/// <summary>The desktop's file manager through <c>xdg-open</c> on the folder, started and left to run on its own.</summary>
public sealed class XdgFolderOpener(Log log, string program = "xdg-open") : IFolderOpener
{
    public bool ShowInFolder(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is null || !Directory.Exists(folder)) return false;
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(folder);
        try
        {
            var process = Process.Start(start);
            if (process is null) return false;
            // Its output is not wanted; reading it lets the program end instead of blocking on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"The folder {folder} could not be shown: {e.Message}");
            return false;
        }
    }
}

/// <summary>Headless: remembers the folders it was asked to show.</summary>
public sealed class RecordedFolderOpener : IFolderOpener
{
    public List<string> Shown { get; } = new();

    public bool ShowInFolder(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is null) return false;
        Shown.Add(folder);
        return true;
    }
}
