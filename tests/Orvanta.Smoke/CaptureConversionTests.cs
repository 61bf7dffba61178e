using Orvanta.Engine;

namespace Orvanta.Smoke;

[Collection("window")]
public sealed class CaptureConversionTests(WindowFixture window)
{
    /// <summary>
    /// The demo composition captured twice, once packed to NV12 by the GPU and once read back as RGBA and
    /// converted on the CPU: the two pictures agree byte for byte within the rounding of either, so the
    /// planes, the order of U and V and the rows come out the same way by both roads.
    /// </summary>
    [Fact]
    public void The_gpu_pack_and_the_cpu_conversion_give_the_same_picture()
    {
        window.Run(host =>
        {
            host.World.Screens.Load(AppScreens.Main);
            host.Step(5);
            var camera = new[] { Camera.Main(host.World)! };
            const int w = 640, h = 360;
            byte[] Capture(CaptureConversion conversion)
            {
                using var capture = host.World.Services.Get<ICameraCaptureDevice>().CreateCapture(w, h, conversion);
                var nv12 = new byte[w * h * 3 / 2];
                capture.Draw(camera);
                capture.ReadOldest(nv12);
                return nv12;
            }
            var gpu = Capture(CaptureConversion.Gpu);
            var cpu = Capture(CaptureConversion.Cpu);
            int worst = 0, at = 0;
            for (int i = 0; i < gpu.Length; i++)
                if (Math.Abs(gpu[i] - cpu[i]) > worst) (worst, at) = (Math.Abs(gpu[i] - cpu[i]), i);
            Assert.True(worst <= 2, $"byte {at} ({(at < w * h ? "Y" : at % 2 == 0 ? "U" : "V")}): {gpu[at]} packed on the GPU, {cpu[at]} converted on the CPU");
            // Not a blank picture that agrees trivially: the ring and the title stand out of the background.
            Assert.True(gpu.Take(w * h).Distinct().Count() > 20, "the captured picture is nearly uniform");
            return 0;
        });
    }
}
