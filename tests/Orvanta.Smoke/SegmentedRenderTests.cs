using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Project;
using Orvanta.Settings;
using Orvanta.Testing;

namespace Orvanta.Smoke;

/// <summary>
/// A render split into parts rendered at once and joined ("--segments N"), against one pass over the
/// whole video: the same pictures at the joins and inside every part, the exact length, and sound
/// without a seam. Small and short renders, long enough that a part's warm-up starts inside the music.
/// </summary>
public sealed class SegmentedRenderTests : IDisposable
{
    private const int Seconds = 12, Fps = 30, Frames = Seconds * Fps, Rate = 48_000;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-segments-" + Guid.NewGuid().ToString("N"));

    public SegmentedRenderTests() => Directory.CreateDirectory(_folder);

    /// <summary>The demo composition with the glitch (which moves by chance) and the shake on, playing <paramref name="music"/>, saved as a project.</summary>
    private string Project(string music)
    {
        using var host = new HeadlessHost();
        AppScreens.Register(host.World);
        host.World.Screens.Load(AppScreens.Main);
        host.Step(3);
        var world = host.World;
        var effects = world.FindObjectOfType<AddBackgroundEffects>(includeInactive: true)!;
        effects.AddBackgroundGlitchEffect();
        effects.AddBackgroundShakeObject();
        world.FindObjectOfType<SelectMusic>()!.PathLbl!.Value = MusicLocation.ToFileUri(music);
        var saving = world.FindObjectOfType<SavingSystem>()!;
        var folder = Path.Combine(_folder, "Project");
        saving.SaveProject(folder, "Project");
        host.WaitFor(() => !saving.IsBusy);
        host.Advance(0.5);
        return Path.Combine(folder, "Project.sav");
    }

    private string Render(string project, int segments, string name)
    {
        var output = Path.Combine(_folder, name);
        var run = RenderCommandTests.Run(new[] { project, output, "--size", "320x180", "--duration", Seconds.ToString(), "--segments", segments.ToString() });
        Assert.True(run.Code == 0, run.Errors);
        return output;
    }

    [Fact]
    public void Three_parts_show_the_single_pass_pictures_at_every_join_and_inside_each_part()
    {
        var project = Project(AppAssets.DemoTrack);
        var whole = Render(project, 1, "whole.mp4");
        var split = Render(project, 3, "split.mp4");

        var probe = MediaProbe.Of(split);
        Assert.Equal(Frames, probe.VideoFrames);
        Assert.Equal(Seconds, probe.VideoDuration, 3);
        Assert.Equal(Seconds, probe.AudioDuration, 2);
        // Each part's frames 0, 20 and 45 (the last part's warm-up starts 3 s into the music), the last frame before each join, and the end.
        var frames = new[] { 0, 20, 45 }.SelectMany(f => new[] { f, 120 + f, 240 + f }).Concat(new[] { 119, 239, Frames - 1 });
        foreach (var frame in frames)
        {
            double psnr = MediaProbe.Psnr(MediaProbe.DecodeFrame(whole, frame), MediaProbe.DecodeFrame(split, frame));
            Assert.True(psnr >= 40, $"frame {frame}: {psnr:F1} dB");
        }
        Assert.Empty(Directory.GetFileSystemEntries(_folder, ".split.mp4*"));
    }

    [Theory]
    [InlineData(48_000)] // the sound is the file's own samples
    [InlineData(192_000)] // a rate AAC cannot carry: the sound is the editor's mix at 48 kHz, stepped frame by frame
    public void A_steady_tone_has_no_gap_or_click_at_the_joins(int fileRate)
    {
        var tone = Path.Combine(_folder, "tone.wav");
        WriteTone(tone, 441, 0.5f, fileRate);
        var project = Project(tone);
        var whole = Sound(Render(project, 1, "whole.mp4"));
        var split = Sound(Render(project, 3, "split.mp4"));

        // As long as the single pass's track (the AAC decoder's own padding after the end included).
        Assert.Equal(whole.Length, split.Length);
        Assert.InRange(split.Length, Seconds * Rate, Seconds * Rate + 1024);
        // A missing, repeated or shifted block at a join, or a step in the wave, would differ by about the tone's amplitude.
        for (int join = 1; join < 3; join++)
        {
            int at = join * Seconds * Rate / 3;
            for (int i = at - Rate / 10; i < at + Rate / 10; i++)
                Assert.True(Math.Abs(split[i] - whole[i]) < 0.02f, $"join {join}, sample {i}: {split[i]} against {whole[i]}");
        }
        float peak = split.Skip(Rate).Take(Rate * (Seconds - 2)).Max(Math.Abs);
        Assert.InRange(peak, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData("rawvideo", @"Segment [0-2]/3 failed \(killed\)")] // pictures come in: a picture part
    [InlineData(".sound-", @"The sound failed \(killed\)")] // only the sound part's recorder has a sound pipe
    public void A_killed_part_leaves_no_video_and_names_the_part(string killedWhenWriting, string message)
    {
        // An ffmpeg that kills the first process starting it with such arguments (and ends itself), and works for all others.
        var marker = Path.Combine(_folder, "killed");
        var ffmpeg = Path.Combine(_folder, "ffmpeg");
        File.WriteAllText(ffmpeg, $"#!/bin/sh\ncase \"$*\" in *'{killedWhenWriting}'*) if mkdir '{marker}' 2>/dev/null; then kill -9 $PPID; exit 1; fi;; esac\nexec {FfmpegCommand.Locate(OrvantaIdentity.Value)} \"$@\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(ffmpeg, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var output = Path.Combine(_folder, "video.mp4");
        var run = RenderCommandTests.Run(new[] { "--demo", output, "--size", "320x180", "--duration", "9", "--segments", "3" }, ffmpeg);

        Assert.Equal(1, run.Code);
        Assert.Matches(message, run.Errors);
        Assert.True(Directory.Exists(marker), "no process was killed");
        Assert.False(File.Exists(output));
        Assert.Empty(Directory.GetFileSystemEntries(_folder, ".video.mp4*"));
    }

    [Fact]
    public async Task A_render_ended_by_a_signal_stops_its_parts_and_leaves_nothing()
    {
        var output = Path.Combine(_folder, "video.mp4");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Orvanta.dll"), "render", "--demo", output, "--size", "320x180", "--duration", "30", "--segments", "3" })
            start.ArgumentList.Add(a);
        using var render = System.Diagnostics.Process.Start(start)!;
        var errors = render.StandardError.ReadToEndAsync();
        // Ended once the parts draw: the progress line counts their first frames.
        var drawing = Task.Run(() =>
        {
            var seen = new System.Text.StringBuilder();
            for (int c; (c = render.StandardOutput.Read()) >= 0;)
                if (System.Text.RegularExpressions.Regex.IsMatch(seen.Append((char)c).ToString(), @"frame [1-9]")) return true;
            return false;
        });
        Assert.True(await drawing.WaitAsync(TimeSpan.FromSeconds(60)), "the parts did not start drawing");
        using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-TERM", render.Id.ToString() })) await kill.WaitForExitAsync();
        await render.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(1, render.ExitCode);
        Assert.Contains("The render was stopped; no video was written.", await errors);
        Assert.Empty(Directory.GetFileSystemEntries(_folder, "*video.mp4*"));
    }

    [Fact]
    public void What_a_killed_render_left_beside_the_video_is_removed_by_the_next_one()
    {
        var output = Path.Combine(_folder, "video.mp4");
        // A process id no process has: the render that left this is gone.
        var left = Path.Combine(_folder, $"{ParallelRender.WorkFolderPrefix(output)}{int.MaxValue}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(left);
        File.WriteAllText(Path.Combine(left, "part0of3.mp4"), "half a part");
        var run = RenderCommandTests.Run(new[] { "--demo", output, "--size", "320x180", "--duration", "6", "--segments", "2" });
        Assert.True(run.Code == 0, run.Errors);
        Assert.Equal(new[] { output }, Directory.GetFileSystemEntries(_folder, "*video.mp4*"));
    }

    [Fact]
    public void Parts_rendered_as_separate_jobs_join_into_the_whole_video_and_a_part_that_does_not_fit_is_refused()
    {
        string Part(int i, string size, params string[] more)
        {
            var path = Path.Combine(_folder, $"demo.part{i}.{size}{string.Concat(more)}.mp4");
            var run = RenderCommandTests.Run(new[] { "--demo", "--segment", $"{i}/2", path, "--size", size, "--duration", "2", "--threads", "2" }.Concat(more).ToArray());
            Assert.True(run.Code == 0, run.Errors);
            return path;
        }
        var parts = new[] { Part(0, "320x180"), Part(1, "320x180") };
        Assert.Equal(("alac", 30L), (MediaProbe.Of(parts[0]).AudioCodec, MediaProbe.Of(parts[0]).VideoFrames));
        var output = Path.Combine(_folder, "joined.mp4");
        var join = RenderCommandTests.Run(new[] { "--join", output, parts[0], parts[1] });
        Assert.True(join.Code == 0, join.Errors);
        var probe = MediaProbe.Of(output);
        Assert.Equal((60L, "aac"), (probe.VideoFrames, probe.AudioCodec));
        Assert.Equal(2, probe.VideoDuration, 3);

        // The same with the sound made as a job of its own: the parts carry none, and the join copies it in.
        var silent = new[] { Part(0, "320x180", "--no-sound"), Part(1, "320x180", "--no-sound") };
        Assert.Null(MediaProbe.Of(silent[0]).AudioCodec);
        var sound = Path.Combine(_folder, "sound.mp4");
        var soundRun = RenderCommandTests.Run(new[] { "--demo", sound, "--size", "320x180", "--duration", "2", "--sound-only" });
        Assert.True(soundRun.Code == 0, soundRun.Errors);
        var copied = Path.Combine(_folder, "copied.mp4");
        var copyJoin = RenderCommandTests.Run(new[] { "--join", copied, "--sound", sound, silent[0], silent[1] });
        Assert.True(copyJoin.Code == 0, copyJoin.Errors);
        var copiedProbe = MediaProbe.Of(copied);
        Assert.Equal((60L, "aac"), (copiedProbe.VideoFrames, copiedProbe.AudioCodec));
        Assert.Equal(probe.AudioDuration, copiedProbe.AudioDuration, 3);

        var odd = Path.Combine(_folder, "odd.mp4");
        var refused = RenderCommandTests.Run(new[] { "--join", odd, parts[0], Part(1, "640x360") });
        Assert.Equal(1, refused.Code);
        Assert.Contains("is 640x360 at 30 fps, unlike the first part (320x180 at 30 fps)", refused.Errors);
        Assert.False(File.Exists(odd));
        var missing = RenderCommandTests.Run(new[] { "--join", odd, parts[0], Path.Combine(_folder, "nowhere.mp4") });
        Assert.Contains("does not exist", missing.Errors);
    }

    private static void WriteTone(string path, double hertz, float amplitude, int rate)
    {
        int samples = (Seconds + 2) * rate;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + samples * 4); w.Write("WAVEfmt "u8);
        w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 4);
        for (int i = 0; i < samples; i++)
        {
            short v = (short)(amplitude * short.MaxValue * Math.Sin(2 * Math.PI * hertz * i / rate));
            w.Write(v); w.Write(v);
        }
    }

    /// <summary>The video's sound decoded, its left channel.</summary>
    private static float[] Sound(string video)
    {
        var raw = Path.Combine(Path.GetDirectoryName(video)!, Path.GetFileName(video) + ".f32");
        var start = new System.Diagnostics.ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y", "-i", video, "-map", "0:a", "-af", "pan=mono|c0=c0", "-f", "f32le", raw }) start.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(start)!)
        {
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }
        var bytes = File.ReadAllBytes(raw);
        File.Delete(raw);
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes).ToArray();
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
