namespace Orvanta.Engine;

/// <summary>
/// Who the engine runs for, handed over by the app at start: the name its messages and window use,
/// the folder its data lives in, and the prefix of the environment variables it reads. The engine
/// itself names no app.
/// </summary>
public sealed record AppIdentity(string Name, string FolderName, string EnvironmentPrefix)
{
    /// <summary>A neutral identity for worlds made without an app (tests, tools).</summary>
    public static readonly AppIdentity Unnamed = new("App", "App", "APP_");

    /// <summary>The variable that chooses the platform profile.</summary>
    public string PlatformVariable => EnvironmentPrefix + "PLATFORM";

    /// <summary>The variable that gives the remote settings URL.</summary>
    public string RemoteSettingsUrlVariable => EnvironmentPrefix + "REMOTE_SETTINGS_URL";

    /// <summary>The variable that names the ffmpeg program to use in place of the one on the PATH.</summary>
    public string FfmpegVariable => EnvironmentPrefix + "FFMPEG";

    /// <summary>The variable that sets, in seconds, how long a decoding ffmpeg may go silent before it is ended.</summary>
    public string FfmpegStallSecondsVariable => EnvironmentPrefix + "FFMPEG_STALL_SECONDS";

    /// <summary>
    /// The variable the command that starts the app (the installed one, a checkout's run script) sets
    /// to the name it was called by, so advice to start it again names a command the user has.
    /// </summary>
    public string CommandVariable => EnvironmentPrefix + "COMMAND";

    /// <summary>The log file in the data folder's "Logs" folder.</summary>
    public string LogFileName => Name.ToLowerInvariant() + ".log";
}
