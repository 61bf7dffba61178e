/*
 * Turns the command line into an immutable record that a runner such as HeadlessRun reads. Parse
 * starts from the defaults, has the platform detected from the whole argument list, then walks the
 * arguments once, replacing the record with a changed copy for each option. The first bad argument
 * ends the walk and returns what was gathered so far with Error set, so check Error before using
 * the rest.
 */
using Orvanta.Engine;

namespace Orvanta;

/// <summary>The command line of the app.</summary>
public sealed record AppOptions
{
    public const string Usage = """
        Usage: Orvanta [options]
               Orvanta render PROJECT.sav OUT.mp4 [render options]   (render --help lists them)
          --platform desktop|windows|android   the profile to run (default: from the OS, or ORVANTA_PLATFORM)
          --headless                           run the frame loop without a window
          --frames N                           stop after N frames
          --screenshot FILE                    write a PNG of the window after the last frame (--frames, default 60) and stop
          --script FILE                        play a scenario (one step a line, see the README) and stop when it ends
          --help                               show this text
        """;

    public PlatformInfo Platform { get; init; } = PlatformInfo.Detect(OrvantaIdentity.Value);
    public bool Headless { get; init; }
    /// <summary>
    /// Null leaves the limit to the runner: HeadlessRun then takes 600 frames, or no practical
    /// limit with a script.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ScriptPath { get; init; }
    public bool ShowHelp { get; init; }
    public string? Error { get; init; }

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        try
        {
            options = options with { Platform = PlatformInfo.Detect(OrvantaIdentity.Value, args) };
        }
        catch (ArgumentException e)
        {
            return options with { Error = e.Message };
        }
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // Detect has already been given this option, so only its value is stepped over;
                // otherwise the value would reach the default case as an unknown option.
                case "--platform": i++; break;
                case "--headless": options = options with { Headless = true }; break;
                case "--help" or "-h": options = options with { ShowHelp = true }; break;
                case "--frames":
                    // Zero passes and negatives fail. For "--frames 120" at index 0, 120 is read
                    // from index 1 and i moves there, so the loop continues at index 2.
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out var frames) || frames < 0)
                        return options with { Error = "--frames needs a whole number of frames." };
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--screenshot":
                    // Refusing a value that begins with "--" keeps "--screenshot --headless" from
                    // taking the next option as a file name.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return options with { Error = "--screenshot needs a file name." };
                    options = options with { ScreenshotPath = args[++i] };
                    break;
                case "--script":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return options with { Error = "--script needs a file name." };
                    options = options with { ScriptPath = args[++i] };
                    if (!File.Exists(options.ScriptPath)) return options with { Error = $"The script \"{options.ScriptPath}\" does not exist." };
                    break;
                default:
                    // The joined form carries its value in the same argument, so nothing is
                    // skipped.
                    if (args[i].StartsWith("--platform=", StringComparison.Ordinal)) break;
                    return options with { Error = $"Unknown option \"{args[i]}\"." };
            }
        }
        return options;
    }
}
