/*
 * Checks the caps that mark recent peaks above the bars of a spectrum. The first test plays a
 * tone, stops it, and follows the loudest bar's cap through holding, falling and coming to rest.
 * The second counts the cap objects after the bars are rebuilt and after the caps are switched
 * off.
 */
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Visualizer;

public class PeakCapsTests
{
    [Fact]
    public void Caps_hold_at_the_peak_then_fall_to_the_bars_when_a_tone_stops()
    {
        using var f = new VisualizerFixture();
        var obj = f.World.CreateObject("Spectrum");
        var bars = obj.AddComponent<Barvane>();
        bars.barPrefab = f.BarTemplate;
        bars.sourceType = SourceType.AudioListener;
        bars.barAmount = 8;
        bars.numSamples = 512;
        bars.frequencyLimitHigh = 4000;
        bars.decayDamp = 0.3f;
        var caps = obj.AddComponent<PeakCaps>();
        caps.showCaps = true;
        caps.holdTime = 0.5f;
        caps.fallSpeed = 60;
        var tone = f.Play(f.Sine(440, 5));
        f.Host.Step(40);

        // The test follows the bar with the highest output, as that one has the most room to fall.
        int loudest = Array.IndexOf(bars.spectrumOutputData, bars.spectrumOutputData.Max());
        float peak = caps.Peaks[loudest];
        Assert.True(peak > 2, $"peak {peak}");
        Assert.Equal(bars.spectrumOutputData[loudest], peak, 3);
        var cap = obj.Transform.Children.Where(c => c.Name == "PeakCap").ElementAt(loudest);
        // The bar's height is its value times the height of the template, and the cap has to sit
        // above that.
        Assert.True(cap.LocalPosition.Y > peak * PeakCaps.TopOf(f.BarTemplate));

        tone.Stop();
        // Well inside the hold time the bar has dropped but its cap has not moved.
        f.Host.Advance(0.3);
        Assert.True(bars.spectrumOutputData[loudest] < peak / 2);
        Assert.Equal(peak, caps.Peaks[loudest]);

        // After the hold it falls at its speed, never below the bar, and meets the bar at rest.
        f.Host.Advance(0.4);
        // 0.7 seconds have passed since the stop, 0.2 of them after the hold. At 60 per second the
        // cap could fall by up to 12, but the bar's own value stops it.
        Assert.InRange(caps.Peaks[loudest], bars.spectrumOutputData[loudest], peak - 0.1f);
        f.Host.Advance(3);
        Assert.Equal(bars.spectrumOutputData[loudest], caps.Peaks[loudest], 3);
    }

    [Fact]
    public void Caps_are_built_again_after_a_rebuild_and_removed_when_switched_off()
    {
        using var f = new VisualizerFixture();
        var obj = f.World.CreateObject("Spectrum");
        var bars = obj.AddComponent<Barvane>();
        bars.barPrefab = f.BarTemplate;
        // No sound is played here, since only the number of caps matters.
        bars.sourceType = SourceType.Custom;
        bars.barAmount = 5;
        var caps = obj.AddComponent<PeakCaps>();
        caps.showCaps = true;
        f.Host.Step(2);
        // Counts living caps only, so ones removed by a rebuild or by the switch do not add to the
        // number.
        int Caps() => obj.Transform.Children.Count(c => c.Name == "PeakCap" && c.SceneObject.IsAlive());
        Assert.Equal(5, Caps());

        bars.barAmount = 7;
        // The new amount takes effect through the rebuild, after which the caps must match the
        // seven new bars.
        bars.RebuildSpectrum();
        f.Host.Step(2);
        Assert.Equal(7, Caps());

        caps.showCaps = false;
        f.Host.Step(2);
        Assert.Equal(0, Caps());
    }
}
