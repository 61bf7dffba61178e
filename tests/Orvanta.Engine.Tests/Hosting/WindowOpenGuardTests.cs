using System.Diagnostics;

namespace Orvanta.Engine.Tests.Hosting;

/// <summary>
/// A native crash while the window opens ends the process with the app's message and status 1; out
/// of the guard, and on other threads inside it, faults are the runtime's as before.
/// </summary>
public class WindowOpenGuardTests
{
    private static (int Code, string Output, string Error) Probe(string mode)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Orvanta.CrashProbe.dll");
        Assert.True(File.Exists(probe), $"The probe program is missing at {probe}.");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(mode);
        // A crashing child must not write a dump or wait for a debugger.
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var child = Process.Start(start)!;
        var error = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "The probe did not stop.");
        return (child.ExitCode, output, error.Result);
    }

    [Fact]
    public void A_native_crash_inside_the_guard_prints_the_message_and_exits_with_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, _, error) = Probe("inside");
        Assert.Equal(1, code);
        Assert.Contains("the display went away (probe)", error);
    }

    [Fact]
    public void After_the_guard_a_native_crash_is_a_crash_again()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, _, error) = Probe("outside");
        Assert.NotEqual(1, code);
        Assert.NotEqual(0, code);
        Assert.DoesNotContain("the display went away", error);
    }

    [Fact]
    public void Inside_the_guard_another_threads_null_reference_is_still_caught_by_the_program()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, output, _) = Probe("managed");
        Assert.Equal(0, code);
        Assert.Equal("caught", output.Trim());
    }
}
