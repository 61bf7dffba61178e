/*
 * Guards the frame loop of the visualizer layers against memory allocation, which would bring on
 * garbage collection during playback. One scene combines bars with caps and glow, a straight and a
 * circular waveform, a progress display and a text filled from the track. After some warm-up
 * frames the test measures the bytes allocated by this thread over rounds of frames and demands
 * one round with none.
 */
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Visualizer;

public class LayerAllocationTests
{
    [Fact]
    public void A_frame_of_waveforms_progress_caps_glow_and_filled_text_allocates_nothing()
    {
        using var f = new VisualizerFixture();
        var track = f.World.CreateObject("Track").AddComponent<FakeTrack>();
        track.Title = "Night Drive";
        track.Length = 200;
        f.Play(f.Sine(440, 5));
        var spectrum = f.World.CreateObject("Spectrum");
        var bars = spectrum.AddComponent<Barvane>();
        bars.barPrefab = f.BarTemplate;
        bars.sourceType = SourceType.AudioListener;
        bars.barAmount = 64;
        spectrum.AddComponent<PeakCaps>().showCaps = true;
        spectrum.AddComponent<GlowEffect>().isEnabled = true;
        var line = f.World.CreateObject("Waveform").AddComponent<WaveformLine>();
        line.SceneObject.AddComponent<GlowEffect>().isEnabled = true;
        f.World.CreateObject("Ring").AddComponent<WaveformLine>().circular = true;
        var progress = f.World.CreateObject("Progress");
        progress.AddComponent<SongProgress>();
        f.World.CreateObject(SongProgress.TimeObjectName, progress.Transform).AddComponent<TextMesh>();
        var text = f.World.CreateObject("Text");
        text.AddComponent<TextMesh>().Text = "{title} {time} / {length}";
        text.AddComponent<TrackText>().fillFromTrack = true;
        // Meshes, buffers and bars are set up in the first frames, so these run before anything is
        // measured.
        f.Host.Step(10);

        // The runtime can charge a stray allocation to this thread now and then (tiered compilation);
        // a layer that allocates does so on every frame, so one clean round of frames is enough.
        long fewest = long.MaxValue;
        for (int round = 0; round < 5 && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                // Moves on half a second per frame, so the shown time changes every second frame
                // and refilling the text is measured too. Five rounds of 30 frames add 75 seconds,
                // well inside the length of 200.
                track.Position += 0.5f;
                f.Host.Step();
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
