namespace Orvanta.Engine;

/// <summary>
/// Where the app keeps its files: its own data folder (the project library, the autosave and
/// the settings files), the user's documents folder and a temporary folder.
/// </summary>
public sealed record AppPaths(string PersistentDataPath, string DocumentsPath, string TemporaryPath)
{
    /// <summary>The XDG folders of the current user (data: the app's folder in $XDG_DATA_HOME, else in ~/.local/share).</summary>
    public static AppPaths ForCurrentUser(AppIdentity app, Func<string, string?>? environment = null)
    {
        var folder = app.FolderName;
        environment ??= Environment.GetEnvironmentVariable;
        var home = Home(environment);
        if (OperatingSystem.IsWindows())
        {
            return new AppPaths(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folder),
                Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments),
                Path.Combine(Path.GetTempPath(), folder));
        }
        var dataHome = environment("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
        return new AppPaths(
            Path.Combine(dataHome, folder),
            DocumentsFolder(environment),
            Path.Combine(Path.GetTempPath(), folder));
    }

    /// <summary>Every folder inside one root; tests use it with a temporary folder.</summary>
    public static AppPaths UnderRoot(string root) => new(
        Path.Combine(root, "data"), Path.Combine(root, "documents"), Path.Combine(root, "temp"));

    /// <summary>The user's documents folder (XDG documents folder, else ~/Documents).</summary>
    public static string DocumentsFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return XdgUserDir("XDG_DOCUMENTS_DIR", "Documents", Home(environment), environment);
    }

    /// <summary>The user's music folder (XDG music folder, else ~/Music).</summary>
    public static string MusicFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return XdgUserDir("XDG_MUSIC_DIR", "Music", Home(environment), environment);
    }

    /// <summary>The user's pictures folder (XDG pictures folder, else ~/Pictures).</summary>
    public static string PicturesFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return XdgUserDir("XDG_PICTURES_DIR", "Pictures", Home(environment), environment);
    }

    /// <summary>The user's videos folder (XDG videos folder, else ~/Videos); the gallery stand-in saves albums in it.</summary>
    public static string VideosFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return XdgUserDir("XDG_VIDEOS_DIR", "Videos", Home(environment), environment);
    }

    /// <summary>The user's home folder ($HOME, else the system's idea of it).</summary>
    public static string Home(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>
    /// A typed path with the home folder written as "~" ("~", "~/Music/a.mp3") as a real path; any
    /// other text ("~user", "a~b", "/x/~") is returned as it is.
    /// </summary>
    public static string ExpandHome(string path, Func<string, string?>? environment = null)
    {
        if (path == "~") return Home(environment);
        if (path.StartsWith("~/", StringComparison.Ordinal) || path.StartsWith("~" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return Path.Combine(Home(environment), path[2..]);
        return path;
    }

    /// <summary>A folder from the environment or ~/.config/user-dirs.dirs, else ~/<paramref name="fallback"/>.</summary>
    public static string XdgUserDir(string key, string fallback, string home, Func<string, string?> environment)
    {
        if (environment(key) is { Length: > 0 } direct) return direct;
        var configHome = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        var file = Path.Combine(configHome, "user-dirs.dirs");
        try
        {
            if (File.Exists(file))
                foreach (var raw in File.ReadAllLines(file))
                {
                    var line = raw.Trim();
                    if (!line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
                    var value = line[(key.Length + 1)..].Trim('"').Replace("$HOME", home);
                    if (value.Length > 0) return value;
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Path.Combine(home, fallback);
    }

    public void EnsureCreated()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryPath);
    }
}
