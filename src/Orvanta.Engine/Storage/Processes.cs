using System.Diagnostics;

namespace Orvanta.Engine;

/// <summary>Whether the process that left a temporary file or a staging folder behind still runs.</summary>
public static class Processes
{
    public static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
