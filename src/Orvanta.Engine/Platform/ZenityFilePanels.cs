using System.Diagnostics;

namespace Orvanta.Engine;

/// <summary>
/// File panels through the zenity program (the GTK file chooser) on Linux. Each call runs zenity and
/// waits for it: Enter gives the chosen path(s) and exit code 0, Escape or closing gives exit code 1.
/// </summary>
public sealed class ZenityFilePanels : IFilePanels
{
    private const string Separator = "\n";
    private readonly Log? _log;
    private readonly string _program;
    private readonly IReadOnlyDictionary<string, string>? _environment;
    private readonly DesktopFolders? _folders;

    /// <param name="environment">Variables set for zenity on top of this process's (a test points DISPLAY at its own server).</param>
    /// <param name="folders">Where a panel opens when its caller names no folder; without them zenity picks.</param>
    public ZenityFilePanels(Log? log = null, string program = "zenity", IReadOnlyDictionary<string, string>? environment = null, DesktopFolders? folders = null)
    {
        _log = log;
        _program = program;
        _environment = environment;
        _folders = folders;
    }

    /// <summary>Zenity can show a panel here: Linux, the program is on the PATH and a display is there.</summary>
    public static bool IsAvailable(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return OperatingSystem.IsLinux() && HasDisplay(environment) && FindProgram("zenity", environment) is not null;
    }

    public static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    /// <summary>The full path of a program on the PATH, or null.</summary>
    public static string? FindProgram(string name, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var dir in (environment("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public IReadOnlyList<string> OpenFilePanel(string title, string directory, IReadOnlyList<FileFilter> filters, bool multiselect) =>
        Split(Run(OpenFileArguments(title, Start(new(FilePanelKind.OpenFile, title, directory, filters, multiselect)), filters, multiselect)));

    /// <remarks>
    /// Zenity asks before replacing the file typed; a name typed without the extension becomes another
    /// file, so when that one exists the panel opens again on it and zenity asks about it.
    /// </remarks>
    public string SaveFilePanel(string title, string directory, string defaultName, string extension)
    {
        var start = Start(new(FilePanelKind.SaveFile, title, directory, FilePanels.SingleExtension(extension), false, defaultName, extension));
        for (int attempt = 0; attempt < FilePanels.MaxSaveAsks; attempt++)
        {
            var chosen = (Run(SaveFileArguments(title, start, defaultName, extension)) ?? "").TrimEnd('\n');
            if (FilePanels.UnaskedExisting(chosen, extension) is not { } other) return FilePanels.WithExtension(chosen, extension);
            start = Path.GetDirectoryName(other) ?? start;
            defaultName = Path.GetFileName(other);
        }
        return "";
    }

    public IReadOnlyList<string> OpenFolderPanel(string title, string directory, bool multiselect) =>
        Split(Run(OpenFolderArguments(title, Start(new(FilePanelKind.OpenFolder, title, directory, [], multiselect)), multiselect)));

    private string Start(FilePanelRequest request) => _folders?.StartFolder(request) ?? request.Directory;

    public static List<string> OpenFileArguments(string title, string directory, IReadOnlyList<FileFilter> filters, bool multiselect)
    {
        var args = Common(title, StartName(directory, ""));
        if (multiselect) args.AddRange(new[] { "--multiple", "--separator=" + Separator });
        foreach (var filter in filters) args.Add("--file-filter=" + FilterText(filter));
        return args;
    }

    public static List<string> SaveFileArguments(string title, string directory, string defaultName, string extension)
    {
        var name = string.IsNullOrEmpty(defaultName) ? "" : FilePanels.WithExtension(defaultName, extension);
        var args = Common(title, StartName(directory, name));
        args.Insert(1, "--save");
        args.Add("--confirm-overwrite");
        foreach (var filter in FilePanels.SingleExtension(extension)) args.Add("--file-filter=" + FilterText(filter));
        return args;
    }

    public static List<string> OpenFolderArguments(string title, string directory, bool multiselect)
    {
        var args = Common(title, StartName(directory, ""));
        args.Insert(1, "--directory");
        if (multiselect) args.AddRange(new[] { "--multiple", "--separator=" + Separator });
        return args;
    }

    private static List<string> Common(string title, string startName)
    {
        var args = new List<string> { "--file-selection", "--title=" + title };
        if (startName.Length > 0) args.Add("--filename=" + startName);
        return args;
    }

    /// <summary>Zenity opens in the folder of --filename; a folder needs its trailing separator.</summary>
    private static string StartName(string directory, string fileName)
    {
        var folder = FilePanels.NormalizeFolder(directory);
        if (folder.Length == 0) return fileName;
        return Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar + fileName;
    }

    /// <summary>"Image Files | *.png *.PNG *.jpg *.JPG"; a filter without a name shows its patterns.</summary>
    private static string FilterText(FileFilter filter)
    {
        var patterns = string.Join(' ', filter.Extensions.SelectMany(e =>
            e == "*" ? new[] { "*" } : new[] { "*." + e.ToLowerInvariant(), "*." + e.ToUpperInvariant() }).Distinct());
        return filter.Name.Length == 0 ? patterns : filter.Name.Replace("|", "/") + " | " + patterns;
    }

    private static IReadOnlyList<string> Split(string? output) =>
        output is null ? Array.Empty<string>() : output.Split(Separator, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Runs zenity; the chosen text, or null when the user cancelled or zenity failed.</summary>
    private string? Run(List<string> arguments)
    {
        var start = new ProcessStartInfo(_program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["GSETTINGS_BACKEND"] = "memory";
        if (_environment is not null)
            foreach (var (name, value) in _environment) start.Environment[name] = value;
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("zenity did not start.");
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0) return output.TrimEnd('\n', '\r');
            if (process.ExitCode != 1) _log?.Warning($"The file panel ended with code {process.ExitCode}: {error.Result.Trim()}");
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log?.Error($"The file panel could not be shown: {e.Message}");
            return null;
        }
    }
}
