namespace Orvanta.Engine.Tests.Platform;

/// <summary>
/// An executable "zenity" written into a folder: each run records its arguments and answers at once,
/// as a user who picked <c>answer</c> would (exit code 0, the path on standard output). Without an
/// answer it prints the folder it was asked to open in (its --filename). The record is written to a
/// side file and moved into place, so a test that sees <see cref="RecordPath"/> reads it whole.
/// </summary>
public sealed class StandInZenity
{
    public StandInZenity(string folder, string? answer = null)
    {
        Folder = folder;
        Program = Path.Combine(folder, "zenity");
        RecordPath = Path.Combine(folder, "zenity-arguments");
        var reply = answer is null
            ? "for a in \"$@\"; do case \"$a\" in --filename=*) printf '%s' \"${a#--filename=}\";; esac; done\n"
            : $"printf '%s\\n' {Quote(answer)}\n";
        File.WriteAllText(Program,
            "#!/bin/sh\n" +
            $"printf '%s\\0' \"$@\" > {Quote(RecordPath + ".part")} && mv {Quote(RecordPath + ".part")} {Quote(RecordPath)}\n" +
            reply);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The folder holding the stand-in, to put first on a PATH.</summary>
    public string Folder { get; }
    public string Program { get; }
    public string RecordPath { get; }

    /// <summary>The arguments of the last run, or null while it has not run.</summary>
    public IReadOnlyList<string>? Arguments =>
        File.Exists(RecordPath) ? File.ReadAllText(RecordPath).Split('\0', StringSplitOptions.RemoveEmptyEntries) : null;

    private static string Quote(string text) => "'" + text.Replace("'", "'\\''") + "'";
}
