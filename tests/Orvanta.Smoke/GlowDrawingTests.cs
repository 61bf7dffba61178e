using System.Numerics;
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Smoke;

[Collection("window")]
public sealed class GlowDrawingTests(WindowFixture window)
{
    /// <summary>A batched bar and a bar drawn on its own (a shader without an instanced program), side by side.</summary>
    private static List<MeshRenderer> TwoBars(World world)
    {
        var oneByOne = Shader.Find("Test/Glow/OneByOne") ?? Shader.Register("Test/Glow/OneByOne", Shader.Get(BarShaders.Plain).VertexSource, Shader.Get(BarShaders.Plain).FragmentSource);
        var bars = new List<MeshRenderer>();
        for (int i = 0; i < 2; i++)
        {
            var bar = world.CreateObject("GlowBar" + i);
            bar.Transform.Position = new Vector3(i == 0 ? -150 : 150, i == 0 ? 120 : -150, 800);
            bar.Transform.LocalScale = new Vector3(40, 160, 20);
            var material = BarShaders.NewMaterial(BarShaders.Plain);
            material.SetColor(Barvane.Color1Property, Color.FromHex("#FFE14D"));
            if (i == 1) material.Shader = oneByOne;
            var renderer = bar.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            bars.Add(renderer);
        }
        return bars;
    }

    private static int Lit(Func<int, int, float> luma, int x0, int x1, int y, float above)
    {
        int n = 0;
        for (int x = x0; x < x1; x++) if (luma(x, y) > above) n++;
        return n;
    }

    [Fact]
    public void Glow_lights_the_pixels_around_batched_and_single_renderers_in_the_window_and_in_the_export()
    {
        window.Run(host =>
        {
            host.World.Screens.Load(AppScreens.Main);
            host.Step(3);
            var registry = host.World.FindObjectOfType<Orvanta.Scene.AddObjects>()!;
            foreach (var obj in registry.AddedSpectrums.Concat(registry.AddedTexts).Concat(registry.AddedImages)) host.World.Destroy(obj);
            var bars = TwoBars(host.World);
            var camera = Camera.Main(host.World)!;
            host.Step(2);

            var plain = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "glow-off.png"));
            var capture = host.World.Services.Get<ICameraCaptureDevice>().CreateCapture(640, 360);
            var yuv = new byte[640 * 360 * 3 / 2];
            int CapturedBright()
            {
                capture.Draw(new[] { camera });
                capture.ReadOldest(yuv);
                return yuv.Take(640 * 360).Count(y => y > 90);
            }
            int plainCaptured = CapturedBright();
            foreach (var bar in bars) bar.Glow = 1;
            host.Step(2);
            var glowing = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "glow-on.png"));
            int glowingCaptured = CapturedBright();
            capture.Dispose();

            foreach (var bar in bars)
            {
                var centre = camera.WorldToScreenPoint(bar.Transform.Position);
                int y = (int)centre.Y;
                // Beside the bar, past its edge (about 12 px from its centre at this distance), only glow can light
                // pixels; at the bar's height mirrored about the view's middle, nothing does.
                int x0 = (int)centre.X + 16, x1 = (int)centre.X + 40;
                int mirrored = (int)(2 * (camera.PixelRect.Y + camera.PixelRect.W / 2) - y);
                float background = plain.GetPixel(x1 + 60, y).G;
                int before = Lit((x, yy) => plain.GetPixel(x, yy).G, x0, x1, y, background + 0.03f);
                int after = Lit((x, yy) => glowing.GetPixel(x, yy).G, x0, x1, y, background + 0.03f);
                int elsewhere = Lit((x, yy) => glowing.GetPixel(x, yy).G, x0, x1, mirrored, plain.GetPixel(x1 + 60, mirrored).G + 0.03f);
                // Well below the bar (past the reach of its light) nothing is lit either: the light is where the bar is.
                int below = 0;
                for (int yy = y + 90; yy < y + 130; yy += 4) below += Lit((x, row) => glowing.GetPixel(x, row).G, (int)centre.X - 40, (int)centre.X + 40, yy, plain.GetPixel(x1 + 60, yy).G + 0.03f);
                Assert.True(before == 0 && after > 5 && elsewhere == 0 && below == 0,
                    $"beside the bar at {centre}: {before} lit pixels without glow, {after} with, {elsewhere} at the mirrored height, {below} below it");
            }
            // The export's picture (drawn into a texture of its own) glows too, and nothing else is lost from it.
            Assert.True(glowingCaptured > plainCaptured * 1.2, $"{plainCaptured} bright pixels in the exported picture without glow, {glowingCaptured} with");
            foreach (var bar in bars) host.World.Destroy(bar.SceneObject);
            return 0;
        });
    }
}
