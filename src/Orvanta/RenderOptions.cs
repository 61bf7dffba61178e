/*
 * Turns the words after "render" into one immutable record, or into one whose Error or ShowHelp
 * tells the caller to stop. Parse reads from left to right: each option replaces the record with a
 * changed copy, and words that are no option are gathered as file names. Rules that involve
 * several options are mostly checked after the loop, since options may come in any order, and only
 * then are the file names given their meaning. The files themselves are not looked at here.
 */
using System.Globalization;
using Orvanta.Export;

namespace Orvanta;

/// <summary>The command line of "render": what to render, where, and how.</summary>
public sealed record RenderOptions
{
    public const string Usage = """
        Usage: Orvanta render PROJECT.sav OUT.mp4 [options]
               Orvanta render --demo OUT.mp4 [options]
               Orvanta render PROJECT.sav --segment I/N OUT.partI.mp4 [options]
               Orvanta render --join OUT.mp4 [--sound SOUND.mp4] PART0.mp4 PART1.mp4 ...
          --size WxH          video size in pixels, both even (default 1920x1080)
          --fps 30|60         frames a second (default 30)
          --bitrate BITS      video bit rate in bits a second (default 5909760)
          --start SECONDS     where in the music the video starts (default 0)
          --duration SECONDS  the video's length (default: the rest of the music)
          --segments N        render in N parts at once on this machine (default: chosen by its cores)
          --segment I/N       render only part I (0 to N-1) of N, to be joined with --join
          --threads N         cores this render uses (default: all)
          --join              join parts made with --segment, in order, and add their sound
          --no-sound          write the pictures only (parts whose sound is made with --sound-only)
          --sound-only        write the sound of the whole video alone, for --join --sound
          --sound SOUND.mp4   (with --join) take the sound from SOUND.mp4 as it is, not from the parts
        """;

    /// <summary>
    /// Null for --demo and --join; otherwise set whenever Parse succeeds, which RenderCommand and
    /// ParallelRender rely on when they use it without a null check.
    /// </summary>
    public string? Project { get; init; }
    public bool Demo { get; init; }
    /// <summary>
    /// The path as typed, still empty in a record returned with Error or ShowHelp, because Parse
    /// sets it last.
    /// </summary>
    public string Output { get; init; } = "";
    /// <summary>
    /// From Parse, both sides are even and from 2 to 8192.
    /// </summary>
    public int Width { get; init; } = 1920;
    public int Height { get; init; } = 1080;
    public int FrameRate { get; init; } = 30;
    public int BitRate { get; init; } = Export.RecordCam.VideoBitRate;
    public double Start { get; init; }
    /// <summary>
    /// Null means up to the end of the music; ParallelRender.Fit then has no length by which to
    /// lower the number of parts.
    /// </summary>
    public double? Duration { get; init; }
    /// <summary>Only this part of the video (a job of a split render).</summary>
    public VideoSegment? Segment { get; init; }
    /// <summary>Parts rendered at once on this machine; null to choose by its cores.</summary>
    public int? Segments { get; init; }
    /// <summary>Cores this render uses; 0 for all.</summary>
    public int Threads { get; init; }
    /// <summary>Join <see cref="Parts"/> into <see cref="Output"/> instead of rendering.</summary>
    public bool Join { get; init; }
    public IReadOnlyList<string> Parts { get; init; } = Array.Empty<string>();
    /// <summary>The tracks to write: both, the pictures only or the sound only.</summary>
    public RenderTracks Tracks { get; init; } = RenderTracks.PicturesAndSound;
    /// <summary>For a join: the sound made apart (--sound-only), copied in instead of the parts' own.</summary>
    public string? Sound { get; init; }
    /// <summary>
    /// Null when the arguments were accepted. When set, the other properties hold only what was
    /// read before the refusal and must not be rendered from.
    /// </summary>
    public string? Error { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>
    /// Bad input comes back in Error, not as an exception, and the first refusal ends the reading.
    /// A repeated option takes its last value: "--fps 30 --fps 60" gives 60.
    /// </summary>
    public static RenderOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RenderOptions();
        var positional = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop does not read it again as an option or a file;
            // null when nothing follows. The next word is taken whatever it looks like, so "--fps
            // --demo" is refused as a bad --fps.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--demo": o = o with { Demo = true }; break;
                case "--join": o = o with { Join = true }; break;
                case "--no-sound" or "--sound-only":
                    var tracks = a == "--no-sound" ? RenderTracks.PicturesOnly : RenderTracks.SoundOnly;
                    // PicturesAndSound means neither option has been seen yet, so repeating the
                    // same one passes while the two together are refused in either order.
                    if (o.Tracks != RenderTracks.PicturesAndSound && o.Tracks != tracks) return o with { Error = "--no-sound and --sound-only cannot be used together." };
                    o = o with { Tracks = tracks };
                    break;
                case "--sound":
                    if (Next() is not { Length: > 0 } sound) return o with { Error = "--sound needs the file made with --sound-only." };
                    o = o with { Sound = sound };
                    break;
                case "--segment":
                    var part = Next();
                    if (VideoSegment.Parse(part) is not { } segment)
                        return o with { Error = $"--segment needs a part like 0/4 (part 0 to 3 of 4), not \"{part}\"." };
                    o = o with { Segment = segment };
                    break;
                case "--segments" or "--threads":
                    var count = Next();
                    // NumberStyles.None takes digits only, so "+4" and "4.0" fail, as does a
                    // missing value. Refusing 0 keeps Threads = 0 as the sign that no number was
                    // given.
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 256)
                        return o with { Error = $"{a} needs a whole number from 1 to 256, not \"{count}\"." };
                    o = a == "--segments" ? o with { Segments = n } : o with { Threads = n };
                    break;
                // Returns at once, so mistakes after it go unreported, while one before it has
                // already been returned as an error.
                case "--help" or "-h": return o with { ShowHelp = true };
                case "--size":
                    var size = Next();
                    var parts = size?.Split('x', 'X');
                    // "1920x1080" splits into two numbers; "1920", "1920x" and "1920x1080x2" all
                    // end here.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                        return o with { Error = $"--size needs a size like 1920x1080, not \"{size}\"." };
                    // A minus sign has already failed to parse, so what this catches is a zero, as
                    // in 0x1080.
                    if (w <= 0 || h <= 0) return o with { Error = $"The size {w}x{h} is not a positive size." };
                    if (w % 2 != 0 || h % 2 != 0) return o with { Error = $"The size {w}x{h} has an odd side; both sides must be even." };
                    if (w > 8192 || h > 8192) return o with { Error = $"The size {w}x{h} is larger than 8192 on a side." };
                    o = o with { Width = w, Height = h };
                    break;
                case "--fps":
                    var fps = Next();
                    // The text itself is compared, so "30.0" is refused and the int.Parse below
                    // cannot fail.
                    if (fps is not ("30" or "60")) return o with { Error = $"--fps is 30 or 60, not \"{fps}\"." };
                    o = o with { FrameRate = int.Parse(fps, CultureInfo.InvariantCulture) };
                    break;
                case "--bitrate":
                    var bits = Next();
                    // A number too large for an int fails to parse and gets the same message as
                    // one below 10000.
                    if (!int.TryParse(bits, NumberStyles.None, CultureInfo.InvariantCulture, out int rate) || rate < 10_000)
                        return o with { Error = $"--bitrate needs a whole number of bits a second, at least 10000, not \"{bits}\"." };
                    o = o with { BitRate = rate };
                    break;
                case "--start" or "--duration":
                    var text = Next();
                    // Float accepts a fraction or an exponent ("1.5e1" is 15) and can also yield
                    // NaN or infinity, hence IsFinite. A start of 0 is allowed, a duration of 0 is
                    // not.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0
                        || (a == "--duration" && seconds <= 0))
                        return o with { Error = $"{a} needs a number of seconds{(a == "--duration" ? " above 0" : "")}, not \"{text}\"." };
                    o = a == "--start" ? o with { Start = seconds } : o with { Duration = seconds };
                    break;
                default:
                    // A word with a single dash, other than -h, counts as a file name.
                    if (a.StartsWith("--", StringComparison.Ordinal)) return o with { Error = $"Unknown option \"{a}\"." };
                    positional.Add(a);
                    break;
            }
        }
        // Handled before the render checks, because a join reads its file names differently and is
        // the one case that may have Sound.
        if (o.Join)
        {
            if (o.Demo || o.Segment is not null || o.Tracks != RenderTracks.PicturesAndSound)
                return o with { Error = "--join takes the video to write and its parts, nothing to render." };
            // Two names are the least: the video and one part.
            if (positional.Count < 2) return o with { Error = "render --join takes the video to write and then its parts, in order." };
            // The parts keep the order typed, which is the order they are joined in.
            return o with { Output = positional[0], Parts = positional.Skip(1).ToList() };
        }
        // Checked only now because --join may come after --sound on the command line.
        if (o.Sound is not null) return o with { Error = "--sound goes with --join: it names the sound to join the parts with." };
        if (o.Segment is not null && o.Segments is not null) return o with { Error = "--segment renders one part; it cannot be split again with --segments." };
        // ParallelRender starts its sound process with neither option, so that process passes
        // here.
        if (o.Tracks == RenderTracks.SoundOnly && (o.Segment is not null || o.Segments is not null))
            return o with { Error = "--sound-only writes the sound of the whole video in one piece; it cannot be split into parts." };
        // "--demo out.mp4" needs one name, "song.sav out.mp4" two; a missing or an extra name is
        // refused alike.
        int wanted = o.Demo ? 1 : 2;
        if (positional.Count != wanted)
            return o with { Error = o.Demo ? "render --demo takes one file: the video to write." : "render takes a project's .sav file and the video to write." };
        return o.Demo ? o with { Output = positional[0] } : o with { Project = positional[0], Output = positional[1] };
    }
}
