namespace Orvanta.Engine;

public enum PlatformProfile { Desktop, Windows, Android }

/// <summary>Which profile the app runs in: chosen by the OS, or by "--platform NAME" or the app's platform variable.</summary>
public sealed record PlatformInfo(PlatformProfile Profile)
{
    public bool IsMobile => Profile == PlatformProfile.Android;
    public bool IsWindows => Profile == PlatformProfile.Windows;
    public bool IsAndroid => Profile == PlatformProfile.Android;

    /// <summary>The profile of the system the app runs on, with no choice made.</summary>
    public static PlatformInfo ForThisSystem() => new(OperatingSystem.IsWindows() ? PlatformProfile.Windows : PlatformProfile.Desktop);

    /// <summary>The profile "--platform" asks for, else the app's platform variable, else the system's.</summary>
    public static PlatformInfo Detect(AppIdentity app, IReadOnlyList<string>? args = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? requested = null;
        if (args is not null)
            for (int i = 0; i < args.Count; i++)
            {
                if (args[i] == "--platform" && i + 1 < args.Count) requested = args[i + 1];
                else if (args[i].StartsWith("--platform=", StringComparison.Ordinal)) requested = args[i]["--platform=".Length..];
            }
        requested ??= environment(app.PlatformVariable);
        if (!string.IsNullOrWhiteSpace(requested)) return new PlatformInfo(Parse(requested));
        return ForThisSystem();
    }

    public static PlatformProfile Parse(string name) => name.Trim().ToLowerInvariant() switch
    {
        "desktop" or "linux" or "macos" => PlatformProfile.Desktop,
        "windows" => PlatformProfile.Windows,
        "android" or "phone" => PlatformProfile.Android,
        _ => throw new ArgumentException($"Unknown platform \"{name}\"; use desktop, windows or android."),
    };
}
