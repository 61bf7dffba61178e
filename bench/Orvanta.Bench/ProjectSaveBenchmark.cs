/*
 * Builds much the same scene twice, first on a host that draws nothing and then in a real window,
 * and steps each host by hand so that frames can be timed singly. SaveProject only starts the
 * work: the save goes on over later frames while IsBusy holds, and has ended once the background
 * settings view is hidden again too. Both halves therefore keep stepping until these signs agree.
 * The window half saves, saves over the result and then loads it, so each stage needs the folder
 * left by the one before.
 */
using System.Diagnostics;
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Bench;

/// <summary>
/// Saving a project of 10 spectrums, 10 texts and 10 images (with music and a 1920×1080 background
/// picture) in the real window while it draws, the frame rate unlimited: the longest frame from the
/// press of save to the views switching back, and how long the whole save took. Then the same
/// project saved again over itself, and its load.
/// </summary>
public sealed class ProjectSaveBenchmark : IBenchmark
{
    public string Name => "project-save";

    public void Run()
    {
        // The headless half has its own host and folder and disposes of both before the window
        // opens, so the two never run side by side.
        RunHeadless();
        var root = Path.Combine(Path.GetTempPath(), "orvanta-bench-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // With TargetFps at 0 the loop does not wait between frames, so a frame's time is its
            // work and not the pacing.
            using var host = new WindowHost(new WindowHostOptions { Identity = OrvantaIdentity.Value, Paths = AppPaths.UnderRoot(root), TargetFps = 0, Platform = new PlatformInfo(PlatformProfile.Desktop) });
            AppScreens.Register(host.World);
            host.World.Screens.Load(AppScreens.Main);
            host.Step(5);
            var world = host.World;
            var registry = world.FindObjectOfType<Orvanta.Scene.AddObjects>()!;
            var saving = world.FindObjectOfType<Orvanta.Project.SavingSystem>()!;
            var settings = world.FindObjectOfType<Orvanta.Settings.ObjectsSettings>()!;
            for (int i = 0; i < 10; i++)
            {
                registry.AddBarvane();
                // Centres the ten spectrums around their starting height: i = 0 moves one by -45,
                // i = 9 by +45, in steps of 10.
                registry.LastAddedObject!.Transform.LocalPosition += new Vector3(0, (i - 4.5f) * 10, 0);
                registry.AddText();
                registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "Text " + i;
                registry.AddImage();
                // Images spread sideways instead, from -135 to +135 in steps of 30, and sit 60
                // higher.
                registry.LastAddedObject!.Transform.LocalPosition += new Vector3((i - 4.5f) * 30, 60, 0);
            }
            var background = new Texture2D(1920, 1080);
            // Fills the picture with a pattern that repeats every 251 bytes (0, 7, 14 ... 245,
            // then 1 at i = 36), so it is not one flat colour.
            for (int i = 0; i < background.Pixels.Length; i++) background.Pixels[i] = (byte)(i * 7 % 251);
            saving.BackgroundImageTexture = background;
            host.Step(30);

            // Taken after the 30 settling frames and before any save, so it gives the baseline for
            // the same loaded scene.
            Idle(host);
            var project = Path.Combine(root, "Bench");
            // Capture is timed alone here because a save runs it on the frame thread, where its
            // cost lands in a single frame.
            Measure.Print("reading the composition for a save (on the frame thread)", Measure.Repeat(3, 20, () => saving.Capture(project, "Bench")));
            // One pass steps two frames, one with the view shown and one with it hidden, so the
            // figure covers both and not a single frame.
            Measure.Print("showing and hiding the background view (the save's view switch)", Measure.Repeat(3, 20, () =>
            {
                settings.BackgroundSettingsView!.SetActive(true);
                host.Step();
                settings.BackgroundSettingsView.SetActive(false);
                host.Step();
            }));
            Report(host, "save into a new folder", () => saving.SaveProject(project, "Bench"), () => settings.AddObjectsView!.ActiveSelf && !saving.IsBusy);
            Report(host, "save again over it", () => saving.SaveProject(project, "Bench"), () => settings.AddObjectsView!.ActiveSelf && !saving.IsBusy);
            var panels = world.Services.Get<IFilePanels>();
            // The scripted panel answers the load dialog with the project just saved, so nobody
            // has to pick a file. The real panels go back in the finally block even if the load
            // times out.
            world.Services.Set<IFilePanels>(new ScriptedFilePanels().Answer(Path.Combine(project, "Bench.sav")));
            try { Report(host, "open it", saving.OpenLoadDialog, () => settings.AddObjectsView!.ActiveSelf && !saving.IsBusy); }
            finally { world.Services.Set(panels); }
        }
        finally
        {
            // The host is disposed on leaving the try block, before this runs. A locked or missing
            // folder raises an IOException, which is dropped; other exception types still get out.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The same save on the headless host, where a frame draws nothing: what the save itself costs the frame thread.</summary>
    private static void RunHeadless()
    {
        var root = Path.Combine(Path.GetTempPath(), "orvanta-bench-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(PlatformProfile.Desktop, AppPaths.UnderRoot(root));
            AppScreens.Register(host.World);
            host.World.Screens.Load(AppScreens.Main);
            host.Step(5);
            var world = host.World;
            var registry = world.FindObjectOfType<Orvanta.Scene.AddObjects>()!;
            var saving = world.FindObjectOfType<Orvanta.Project.SavingSystem>()!;
            var views = world.FindObjectOfType<Orvanta.Settings.ObjectsSettings>()!;
            for (int i = 0; i < 10; i++)
            {
                registry.AddBarvane();
                registry.AddText();
                registry.AddImage();
            }
            saving.BackgroundImageTexture = new Texture2D(1920, 1080);
            host.Step(30);
            double idle = 0;
            var tick = new Stopwatch();
            for (int i = 0; i < 60; i++)
            {
                tick.Restart();
                host.Step();
                // Keeps the worst frame, not the average, because the save lines below also print
                // their longest frame.
                idle = Math.Max(idle, tick.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"headless, no save: longest frame {idle:F2} ms over 60 frames");
            var project = Path.Combine(root, "Bench");
            foreach (var what in new[] { "headless, save into a new folder", "headless, save again over it" })
            {
                // A negative first means no frame has been timed yet. It is set after the first
                // step, when longest still holds that frame alone.
                double longest = 0, first = -1;
                int frames = 0, longestAt = 0;
                bool longestBusy = false;
                int gen0 = GC.CollectionCount(0);
                var total = Stopwatch.StartNew();
                var frame = new Stopwatch();
                // The call itself falls inside the total but outside every frame time, as the
                // frame watch starts only at the first step. Report, by contrast, counts the call
                // in its first frame.
                saving.SaveProject(project, "Bench");
                do
                {
                    // Read before the step, so the frame in which the worker finishes still counts
                    // as one while it wrote.
                    bool busy = saving.IsBusy;
                    frame.Restart();
                    host.Step();
                    if (frame.Elapsed.TotalMilliseconds > longest) (longest, longestAt, longestBusy) = (frame.Elapsed.TotalMilliseconds, frames, busy);
                    if (first < 0) first = longest;
                    frames++;
                    // Gives the worker time to write instead of spinning through empty frames. The
                    // pause is in the total but in no frame's time.
                    if (saving.IsBusy) Thread.Sleep(1);
                }
                while (saving.IsBusy || views.BackgroundSettingsView!.ActiveSelf);
                Console.WriteLine($"{what}: longest frame {longest:F2} ms (frame {longestAt}, {(longestBusy ? "while the worker wrote" : "after the writing")}; the first: {first:F2} ms) over {frames} frames, {total.Elapsed.TotalMilliseconds:F0} ms in all, {GC.CollectionCount(0) - gen0} collections");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The same editor without a save, for comparison.</summary>
    private static void Idle(WindowHost host)
    {
        double longest = 0, sum = 0;
        var frame = new Stopwatch();
        for (int i = 0; i < 60; i++)
        {
            frame.Restart();
            host.Step();
            // Elapsed is read twice, so the sum takes in slightly more than the maximum does; the
            // gap is negligible at this scale.
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            sum += frame.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"no save: longest frame {longest:F1} ms, {sum / 60:F1} ms a frame on average over 60 frames");
    }

    /// <summary>
    /// Runs start, then steps the host until the background view is hidden and done returns true,
    /// timing each frame. Callers pass their own done test, which also wants the add-objects view
    /// back and the saving system idle.
    /// </summary>
    private static void Report(WindowHost host, string what, Action start, Func<bool> done)
    {
        var views = host.World.FindObjectOfType<Orvanta.Settings.ObjectsSettings>()!;
        double longest = 0;
        int frames = 0;
        var total = Stopwatch.StartNew();
        // Started before start() so the first frame includes whatever that call does on this
        // thread before it returns.
        var frame = Stopwatch.StartNew();
        int collections = GC.CollectionCount(2);
        start();
        // One step comes before the loop test, so work that start() only queued gets a frame to
        // begin in.
        host.Step();
        double first = longest = frame.Elapsed.TotalMilliseconds;
        frames++;
        // Until the routine has switched the views back and no file work is left.
        while (views.BackgroundSettingsView!.ActiveSelf || !done())
        {
            frame.Restart();
            host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
            // Checked between frames, so it ends a save that never completes but cannot interrupt
            // a single step that hangs.
            if (total.Elapsed.TotalSeconds > 60) throw new TimeoutException("The save did not finish within 60 s.");
        }
        Console.WriteLine($"{what}: longest frame {longest:F1} ms (the first, which reads the composition: {first:F1} ms) over {frames} frames, {total.Elapsed.TotalMilliseconds:F0} ms in all, {GC.CollectionCount(2) - collections} full collections (10 spectrums, 10 texts, 10 images, music, 1920×1080 background)");
    }
}
