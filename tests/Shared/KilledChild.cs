using System.Diagnostics;

namespace Orvanta.Testing;

/// <summary>
/// Runs a writer program as a child process and kills it the moment it reports a chosen line, so a
/// test picks the instant of the kill from what the child says it is doing, not from a guessed delay.
/// A child may stop after a line until it is answered: the kill then lands while it waits there.
/// </summary>
public static class KilledChild
{
    /// <summary>Starts "dotnet <paramref name="program"/> args…", reads its output until <paramref name="killAt"/> and kills it there.</summary>
    /// <param name="temp">The child's temporary folder: a killed child cannot clean up after itself.</param>
    /// <param name="waitsAfter">The lines after which the child waits for an answer (an empty line) before it goes on.</param>
    public static void RunUntil(string program, IReadOnlyList<string> args, string killAt, string temp,
        Func<string, bool>? waitsAfter = null, TimeSpan? limit = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["TMPDIR"] = temp;
        using var child = Process.Start(start)!;
        try
        {
            var reading = Task.Run(() =>
            {
                for (string? line; (line = child.StandardOutput.ReadLine()) is not null;)
                {
                    if (line == killAt) return true;
                    if (waitsAfter?.Invoke(line) == true) child.StandardInput.WriteLine();
                }
                return false;
            });
            var bound = limit ?? TimeSpan.FromSeconds(120);
            if (!reading.Wait(bound)) throw new TimeoutException($"The writer did not report \"{killAt}\" within {bound.TotalSeconds} s.");
            if (!reading.Result) throw new InvalidOperationException($"The writer ended without reporting \"{killAt}\".");
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
    }
}
