using System.Runtime.InteropServices;
using Orvanta.Engine;

// Crashes in native code while the window-open guard is entered ("inside") or after it is left
// ("outside"), so a test can see how the process ends in each case. "managed" throws and catches a
// null reference inside the guard on another thread, which the runtime must still handle itself.
switch (args.FirstOrDefault())
{
    case "inside":
        using (WindowOpenGuard.Enter("the display went away (probe)")) Probe.CrashNatively();
        return 0;
    case "outside":
        using (WindowOpenGuard.Enter("the display went away (probe)")) { }
        Probe.CrashNatively();
        return 0;
    case "managed":
        using (WindowOpenGuard.Enter("the display went away (probe)"))
        {
            var caught = Task.Run(Probe.CatchNullReference).GetAwaiter().GetResult();
            Console.WriteLine(caught ? "caught" : "not caught");
        }
        return 0;
    default:
        Console.Error.WriteLine("usage: Orvanta.CrashProbe inside|outside|managed");
        return 2;
}

internal static partial class Probe
{
    [LibraryImport("libc")]
    private static partial nuint strlen(IntPtr text);

    public static void CrashNatively() => strlen(IntPtr.Zero);

    public static bool CatchNullReference()
    {
        try
        {
            string? nothing = Environment.GetEnvironmentVariable("ORVANTA_PROBE_UNSET_" + Guid.NewGuid().ToString("N"));
            return nothing!.Length < 0;
        }
        catch (NullReferenceException)
        {
            return true;
        }
    }
}
