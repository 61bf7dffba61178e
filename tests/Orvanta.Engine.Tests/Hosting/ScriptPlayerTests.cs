using System.Numerics;
using Orvanta.Engine;
using Orvanta.Engine.Tests.UI;

namespace Orvanta.Engine.Tests.Hosting;

/// <summary>Scenario steps whose meaning is easy to get subtly wrong: typed spaces, waiting in seconds, being in sight.</summary>
public sealed class ScriptPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private T Control<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Component, new() =>
        TestControls.Make<T>(_host.World, name, x, y, w, h, parent);

    private int Play(params string[] lines)
    {
        int frames = 0;
        var steps = new ScriptPlayer(_host.World, lines).Run();
        while (steps.MoveNext())
        {
            _host.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Type_keeps_every_space_after_the_one_that_ends_the_step_name()
    {
        var field = Control<InputField>("Field", 0, 0, 200, 30);
        Play("click Field", "type  two words ", "type x");
        Assert.Equal(" two words x", field.Text);
    }

    [Fact]
    public void Drop_gives_the_files_full_paths_to_the_window_where_the_pointer_is()
    {
        var seen = new List<(string[] Files, Vector2 At)>();
        _host.World.FrameEnded += () =>
        {
            if (_host.Input.DroppedFiles.Count > 0) seen.Add((_host.Input.DroppedFiles.ToArray(), _host.Input.PointerPosition));
        };
        Play("move 40 50", "drop a song.mp3 | /p/b.png");
        var (files, at) = Assert.Single(seen);
        Assert.Equal([Path.GetFullPath("a song.mp3"), "/p/b.png"], files);
        Assert.Equal(new Vector2(40, 50), at);
    }

    // A render holds the world's clock and moves it a whole video frame per drawn frame, far faster
    // than real time; a wait in seconds still lasts that many seconds of the host's clock.
    [Fact]
    public void A_wait_in_seconds_lasts_real_seconds_while_a_render_speeds_the_world_clock()
    {
        var world = _host.World;
        world.Clock.Hold();
        world.FrameEnded += () => world.Clock.Set(world.Clock.Now + 1);
        double hostStart = _host.Clock.Now;
        int frames = Play("wait 2s");
        Assert.InRange(_host.Clock.Now - hostStart, 2.0, 2.0 + 3 * _host.FrameDuration);
        Assert.True(frames >= 2 / _host.FrameDuration, $"{frames} frames");
    }

    [Fact]
    public void Expect_shown_fails_for_a_control_another_view_covers_and_passes_for_a_label_on_its_own_panel()
    {
        var panel = Control<Image>("Panel", 0, 0, 300, 200);
        var label = Control<Text>("Label", 10, 10, 100, 20, panel.Transform);
        label.Value = "Hello";
        var cover = Control<Image>("OtherView", 0, 0, 300, 300);
        _host.Step();

        var e = Assert.Throws<ScriptException>(() => Play("expect-shown Label"));
        Assert.Contains("\"Label\" is covered by \"OtherView\"", e.Message);
        Assert.Throws<ScriptException>(() => Play("expect-shown Panel"));

        cover.SceneObject.SetActive(false);
        Play("expect-shown Label", "expect-shown Panel");
        // A view covered only in part is still in sight.
        cover.SceneObject.SetActive(true);
        cover.Rect.SetRect(0, 100, 300, 200);
        Play("expect-shown Panel", "expect-shown Label");
    }
}
