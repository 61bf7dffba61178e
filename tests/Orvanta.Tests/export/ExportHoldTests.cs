/*
 * Starts the editor headless with a two-second tone as its music and checks what a running or
 * requested render may touch. The first test begins a render, tries to change the composition by
 * keys and by direct calls, and compares it with a snapshot taken before. The second saves and
 * reopens a project, then asks for a video at the path of its key file. Saving, opening and
 * rendering go on over several frames, so the tests step the host until each is done.
 */
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Gizmo;
using Orvanta.Music;
using Orvanta.Project;
using Orvanta.Scene;

namespace Orvanta.Tests.Export;

/// <summary>The editor while a video is made from it: the composition holds still, and the video never lands on the project's own files.</summary>
public sealed class ExportHoldTests : IDisposable
{
    private readonly HeadlessHost _host = AppHost.Start(AppScreens.Main, demoTrack: false);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-hold-" + Guid.NewGuid().ToString("N"));
    private World World => _host.World;
    private VideoRenderer Renderer => World.FindObjectsOfType<VideoRenderer>().Single();
    private TransformGizmo Gizmo => World.FindObjectsOfType<TransformGizmo>().Single();
    private AddObjects Registry => World.FindObjectsOfType<AddObjects>().Single();
    private SavingSystem Saving => World.FindObjectsOfType<SavingSystem>().Single();
    private SelectMusic Music => World.FindObjectsOfType<SelectMusic>().Single();

    public ExportHoldTests()
    {
        Directory.CreateDirectory(_folder);
        int rate = World.Audio.OutputSampleRate;
        var clip = AudioClip.Create("tone", rate * 2, 2, rate);
        // The array holds both channels interleaved: rate * 2 frames of two channels make rate * 4
        // values.
        clip.SetData(Enumerable.Range(0, rate * 4).Select(i => 0.3f * MathF.Sin(i * 0.02f)).ToArray(), 0);
        Music.source!.Clip = clip;
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Keys(params KeyCode[] keys) => _host.Chord(keys);

    /// <summary>
    /// Sums up the composition as names and local positions in registry order, so a deleted, added
    /// or moved object changes the string.
    /// </summary>
    private string Composition() => string.Join(";", Registry.AddedSpectrums.Concat(Registry.AddedTexts).Concat(Registry.AddedImages)
        .Select(o => $"{o.Name}@{o.Transform.LocalPosition}"));

    [Fact]
    public void Keys_and_undo_do_not_reach_the_composition_while_a_render_runs()
    {
        var text = Registry.AddedTexts[0];
        Gizmo.ClearAndAddTarget(text.Transform);
        text.Transform.LocalPosition += new System.Numerics.Vector3(5, 0, 0);
        // The snapshot and the undo count are taken after the selection and the move, so an undo
        // or a delete that gets through shows as a difference.
        var before = Composition();
        int entries = Gizmo.UndoRedo.UndoCount;
        Assert.True(Renderer.Begin(new RenderRequest(320, 180, 30, 2_000_000) { WindowInterval = double.PositiveInfinity }, Path.Combine(_folder, "out.mp4")));

        Keys(KeyCode.Delete);
        Keys(KeyCode.LeftControl, KeyCode.Z);
        Keys(KeyCode.R);
        // These calls go past the keyboard, so the gizmo itself has to refuse them and not just
        // the key handling.
        Gizmo.Undo();
        Gizmo.DeleteObject();
        _host.Step(2);
        // The render must still be running here, or the unchanged composition below would prove
        // nothing about the hold.
        Assert.True(Renderer.IsRendering);
        Assert.Equal(before, Composition());
        Assert.Equal(entries, Gizmo.UndoRedo.UndoCount);
        Assert.Equal(TransformType.Move, Gizmo.transformType);
        Assert.Same(text, Gizmo.SelectedTarget);

        // Once the video is made the same key deletes again.
        _host.WaitFor(() => !Renderer.IsBusy, 60);
        Keys(KeyCode.Delete);
        _host.Step();
        Assert.DoesNotContain(text, Registry.AddedTexts);
    }

    [Fact]
    public void The_export_view_refuses_the_opened_projects_key_file_and_leaves_it_byte_for_byte()
    {
        var project = Path.Combine(_folder, "Alpha");
        Saving.SaveProject(project, "Alpha");
        _host.WaitFor(() => !Saving.IsBusy);
        _host.Advance(0.5);
        var keyFile = Path.Combine(project, "Alpha.sav");
        Saving.OpenProject(keyFile);
        _host.WaitFor(() => !Saving.IsBusy);
        _host.Advance(0.5);
        Assert.Equal(project, Saving.OpenedProjectLocation);
        var bytes = File.ReadAllBytes(keyFile);

        // The starting text tells a Finished event that carried null from one that never came. The
        // refusal has to raise it before Begin returns, as no frame is stepped in between.
        string? result = "not finished";
        Renderer.Finished += path => result = path;
        Assert.False(Renderer.Begin(new RenderRequest(320, 180, 30, 2_000_000), keyFile));
        Assert.Null(result);
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains("project's own file \"Alpha.sav\"", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(keyFile));
    }
}
