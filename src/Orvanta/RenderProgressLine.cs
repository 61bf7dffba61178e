using System.Diagnostics;
using Orvanta.Export;

namespace Orvanta;

/// <summary>
/// The render's progress: one line rewritten in place a few times a second, or, for a part rendered
/// for a parallel render, plain "progress FRAME FRAMES" lines that the render which started it reads.
/// </summary>
public sealed class RenderProgressLine(TextWriter output, bool forParent = false)
{
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private int _width;

    public void Show(RenderProgress p)
    {
        if (_since.Elapsed.TotalSeconds < 0.25 && p.Frame > 0) return;
        _since.Restart();
        if (forParent)
        {
            output.WriteLine($"progress {p.Frame} {p.Frames}");
            output.Flush();
            return;
        }
        Write($"frame {p.Frame}/{p.Frames}  {p.FramesPerSecond:F0} fps  {p.Speed:F1}× real time  {ExportView.Clock(p.RemainingSeconds)} left");
    }

    /// <summary>Rewrites the line with <paramref name="line"/>.</summary>
    public void Write(string line)
    {
        output.Write("\r" + line.PadRight(_width));
        _width = Math.Max(_width, line.Length);
        output.Flush();
    }

    public void End()
    {
        if (_width > 0) output.WriteLine();
    }
}
