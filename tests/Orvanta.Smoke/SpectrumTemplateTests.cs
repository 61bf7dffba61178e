/*
 * Checks that each spectrum template reacts to music by playing the demo track and comparing pairs
 * of screenshots taken a few frames apart. Every case reloads the editor and removes the objects
 * already there, so movement in the viewport comes from the template under test. The track must be
 * ready before playback starts, and the template is added after that.
 */
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;

namespace Orvanta.Smoke;

[Collection("window")]
public sealed class SpectrumTemplateTests(WindowFixture window)
{
    /// <summary>
    /// The names are resolved by reflection and invoked without arguments, so each must be a public
    /// method of AddObjects with no parameters and no overloads.
    /// </summary>
    public static TheoryData<string> SpectrumAdds => new()
    {
        nameof(AddObjects.AddCircularSpectrum), nameof(AddObjects.AddCircularSpectrum2), nameof(AddObjects.AddRadialSpectrum),
        nameof(AddObjects.AddBarvane), nameof(AddObjects.AddCustomSpectrum),
    };

    [Theory]
    [MemberData(nameof(SpectrumAdds))]
    public void Each_spectrum_template_moves_with_the_demo_track(string addOperation)
    {
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(3);
            var registry = world.FindObjectOfType<AddObjects>()!;
            foreach (var obj in registry.AddedSpectrums.Concat(registry.AddedTexts).Concat(registry.AddedImages)) world.Destroy(obj);
            var music = world.FindObjectOfType<SelectMusic>()!;
            // A missing source or clip makes the expression null, which counts as not ready, so
            // the loop keeps stepping for up to 300 frames.
            for (int i = 0; i < 300 && music.source?.Clip?.IsReadyToPlay != true; i++) host.Step();
            music.Play();
            typeof(AddObjects).GetMethod(addOperation)!.Invoke(registry, null);
            // Let the music reach its beat (the intro starts with a kick every other beat).
            host.Step(90);

            var camera = Camera.Main(world)!;
            var rect = camera.PixelRect;
            // The track has quieter moments; the bars must move in at least one of a few pairs of frames.
            int changed = 0;
            // Each try compares two shots 7 frames apart, and the loop ends once more than 100
            // samples differ.
            for (int attempt = 0; attempt < 4 && changed <= 100; attempt++)
            {
                if (attempt > 0) host.Step(20);
                var first = Shot(host, $"{addOperation}-a.png");
                host.Step(7);
                var second = Shot(host, $"{addOperation}-b.png");
                changed = ChangedPixels(first, second, rect);
            }
            Assert.True(changed > 100, $"only {changed} sampled pixels changed inside the viewport between two frames");
            music.Stop();
            return 0;
        });
    }

    private static int ChangedPixels(Texture2D first, Texture2D second, System.Numerics.Vector4 rect)
    {
        int changed = 0;
        // Visits every second pixel both ways, a quarter of the area, so 100 samples stand for
        // roughly 400 pixels.
        for (int y = (int)rect.Y; y < (int)(rect.Y + rect.W); y += 2)
            for (int x = (int)rect.X; x < (int)(rect.X + rect.Z); x += 2)
            {
                var a = first.GetPixel(x, y);
                var b = second.GetPixel(x, y);
                // Differences are summed over the channels: 0.1 in red and 0.1 in green make 0.2
                // and count.
                if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.15f) changed++;
            }
        return changed;
    }

    private Texture2D Shot(WindowHost host, string name) => WindowSteps.Shot(host, Path.Combine(window.ShotFolder, name));
}
