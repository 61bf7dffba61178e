/*
 * Drives the install script as a separate process and judges it by exit code, printed text and the
 * files it leaves under a temporary root. Both tests go through one process runner, which captures
 * the output and enforces a time limit, and both find the script by walking up from the test
 * binaries. The long test is a strict sequence: it lists the prefix, installs, inspects the menu
 * entry, runs the installed command three times, then uninstalls and compares the listing with the
 * first one. The root folder is created by the constructor and deleted by Dispose, so nothing is
 * written to a real prefix.
 */
using System.Diagnostics;

namespace Orvanta.Smoke;

/// <summary>
/// <c>./scripts/install</c> into a temporary prefix, as a user would run it: the menu entry validates,
/// the installed command starts the app and renders without the SDK, and the uninstall leaves the
/// prefix as it was.
/// </summary>
public sealed class InstallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the Guid gives each theory row and fact
    /// a folder of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvanta-install-" + Guid.NewGuid().ToString("N"));

    public InstallTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// A file still held or protected must not turn a passed test into a failure, so these two
    /// kinds of error only leave the folder behind.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The checkout these tests were built from (the folder with the scripts).</summary>
    private static string Checkout()
    {
        // The nearest ancestor holding scripts/install wins; Parent is null above the file system
        // root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "install"))) return dir.FullName;
        throw new InvalidOperationException("The checkout with scripts/install was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Arguments go through ArgumentList, so an empty string or a path with spaces arrives as one
    /// argument without quoting. The environment callback edits the variables inherited from the
    /// test process. The returned text is all of standard output followed by all of standard error,
    /// not interleaved as printed.
    /// </summary>
    private static (int Code, string Output) Run(string program, IEnumerable<string> args, string workingFolder, Action<IDictionary<string, string?>>? environment = null, int seconds = 280)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingFolder,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        using var p = Process.Start(start)!;
        // Both pipes are drained while the program runs; a child that fills an unread pipe would
        // block and look like a timeout.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            // The script may have started programs of its own, so the whole tree is ended, not
            // only the shell.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not finish in {seconds} s.");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    /// <summary>
    /// Lists files and folders by relative path in ordinal order, so two listings can be compared
    /// directly. It shows names only, not contents.
    /// </summary>
    private static List<string> Tree(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The three ways to leave the folder out: an empty value, nothing after the equals sign, and
    /// no following argument.
    /// </summary>
    [Theory]
    [InlineData("--prefix", "")]
    [InlineData("--prefix=", null)]
    [InlineData("--prefix", null)]
    public void A_prefix_without_a_folder_is_refused_in_words(string option, string? value)
    {
        var (code, output) = Run(Path.Combine(Checkout(), "scripts", "install"), value is null ? [option] : [option, value], _root, seconds: 30);
        Assert.Equal((2, "--prefix needs a folder."), (code, output.Trim()));
    }

    [Fact]
    public void Install_gives_a_valid_menu_entry_and_a_command_that_renders_and_uninstall_takes_exactly_it_away()
    {
        var prefix = Path.Combine(_root, "prefix");
        // The user's own files under the prefix, beside which the app goes and which must stay.
        Directory.CreateDirectory(Path.Combine(prefix, "share", "applications"));
        File.WriteAllText(Path.Combine(prefix, "share", "applications", "other.desktop"), "mine");
        Directory.CreateDirectory(Path.Combine(prefix, "bin"));
        // Taken after the user's files and the empty bin folder exist, so the uninstall has to
        // leave that empty folder standing too.
        var before = Tree(prefix);
        var script = Path.Combine(Checkout(), "scripts", "install");

        var (code, output) = Run(script, ["--prefix", prefix], _root);
        Assert.True(code == 0, output);

        var entry = Path.Combine(prefix, "share", "applications", "orvanta.desktop");
        var (valid, complaints) = Run("desktop-file-validate", [entry], _root);
        // The validator can print warnings and still exit with 0, so its output must be empty as
        // well.
        Assert.True(valid == 0 && complaints.Trim().Length == 0, complaints);
        var text = File.ReadAllText(entry);
        Assert.Contains("Exec=" + Path.Combine(prefix, "bin", "orvanta"), text);
        Assert.Contains("Categories=AudioVideo;", text);
        Assert.Contains("Icon=orvanta", text);
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256 })
            Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "orvanta.png")), $"no {size} px icon");

        // The installed command, run from another folder with no SDK on the PATH.
        var command = Path.Combine(prefix, "bin", "orvanta");
        var work = Directory.CreateDirectory(Path.Combine(_root, "work")).FullName;
        // DOTNET_ROOT names a folder that is not created, and the home and data folders lie in the
        // work folder, so the app can lean on neither an SDK there nor the user's own settings.
        void NoSdk(IDictionary<string, string?> env)
        {
            env["PATH"] = "/usr/bin:/bin";
            env["DOTNET_ROOT"] = Path.Combine(_root, "no-dotnet");
            env["HOME"] = work;
            env["XDG_DATA_HOME"] = Path.Combine(work, "data");
        }
        var (rendered, renderOutput) = Run(command, ["render", "--demo", "clip.mp4", "--duration", "1", "--size", "320x180"], work, NoSdk, seconds: 120);
        Assert.True(rendered == 0, renderOutput);
        // The size check keeps an empty or barely started file from passing as a clip.
        Assert.True(new FileInfo(Path.Combine(work, "clip.mp4")).Length > 1000);
        var (started, startOutput) = Run(command, ["--frames", "10", "--screenshot", "window.png"], work, NoSdk, seconds: 120);
        Assert.True(started == 0, startOutput);
        Assert.True(File.Exists(Path.Combine(work, "window.png")), startOutput);
        // Without a display the advice names the command the user ran, found on the PATH by its name.
        var (refused, advice) = Run(command, ["--frames", "10"], work, env =>
        {
            // NoSdk comes first because it sets PATH too; the longer PATH with the prefix's bin
            // must be the one that stays.
            NoSdk(env);
            env["PATH"] = Path.Combine(prefix, "bin") + ":/usr/bin:/bin";
            env["DISPLAY"] = "";
        }, seconds: 60);
        Assert.True(refused != 0, advice);
        Assert.Contains("xvfb-run -a orvanta --frames 10", advice);
        Assert.DoesNotContain("scripts/run", advice);

        var (removed, removeOutput) = Run(script, ["--uninstall", "--prefix", prefix], _root);
        Assert.True(removed == 0, removeOutput);
        Assert.Equal(before, Tree(prefix));
        // The listing compares names only, so the content of the user's file is checked
        // separately.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(prefix, "share", "applications", "other.desktop")));
    }
}
