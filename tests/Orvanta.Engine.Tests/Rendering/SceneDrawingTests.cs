using System.Numerics;

namespace Orvanta.Engine.Tests.Rendering;

/// <summary>The parts of drawing a scene that need no GPU: camera matrices, text line placement, the background canvas.</summary>
public sealed class SceneDrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 20f, -35f, 10f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, -15f, 50f, 5f)]
    public void The_drawing_matrices_put_points_where_world_to_screen_point_says(bool orthographic, float pitch, float yaw, float roll)
    {
        _host.World.ScreenSize = new Vector2(1280, 720);
        var camera = _host.World.CreateObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 50;
        camera.OrthographicSize = 4;
        // A camera that draws in part of the window, so the rectangle's offset and aspect count too.
        camera.Viewport = new Vector4(0.1f, 0.2f, 0.6f, 0.7f);
        camera.Transform.Position = new Vector3(1, -2, -10);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);
        var rect = camera.PixelRect;
        var viewProjection = CameraMatrices.Projection(camera, rect.Z / rect.W) * CameraMatrices.View(camera);

        foreach (var offset in new[] { new Vector3(0, 0, 5), new Vector3(2, 1, 8), new Vector3(-3, 2, 20), new Vector3(0.5f, -4, 3) })
        {
            var point = camera.Transform.Position + Vector3.Transform(offset, camera.Transform.Rotation);
            var expected = camera.WorldToScreenPoint(point);
            var clip = CameraMatrices.ToClip(viewProjection, point);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var pixel = new Vector2(rect.X + (ndc.X + 1) * 0.5f * rect.Z, rect.Y + (1 - ndc.Y) * 0.5f * rect.W);
            Assert.Equal(expected.X, pixel.X, 2);
            Assert.Equal(expected.Y, pixel.Y, 2);
            Assert.Equal(offset.Z, expected.Z, 3);
            // In front of the camera and inside its clip planes: kept by the depth test's range.
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Theory]
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.Right)]
    public void Text_lines_are_aligned_inside_the_block_and_stacked_by_the_line_height(TextAlignment alignment)
    {
        var text = _host.World.CreateObject("Text").AddComponent<TextMesh>();
        text.Text = "A much longer first line\nshort";
        text.Alignment = alignment;
        text.Anchor = TextAnchor.UpperLeft;
        var origin = text.BlockOrigin;
        var block = text.BlockSize;
        float longWidth = text.MeasureLine("A much longer first line"), shortWidth = text.MeasureLine("short");

        // The longest line fills the block whatever the alignment.
        var first = text.LineOrigin(0, longWidth, origin, block);
        Assert.Equal(origin, first);
        var second = text.LineOrigin(1, shortWidth, origin, block);
        Assert.Equal(origin.Y - text.LineHeight, second.Y, 4);
        float expectedX = alignment switch
        {
            TextAlignment.Left => origin.X,
            TextAlignment.Center => origin.X + (block.X - shortWidth) / 2,
            _ => origin.X + block.X - shortWidth,
        };
        Assert.Equal(expectedX, second.X, 4);
    }

    [Fact]
    public void A_background_control_is_moved_onto_the_camera_rectangle_and_scaled_about_its_centre()
    {
        var layout = new RectF(0, 0, 1000, 500);
        var camera = new RectF(100, 50, 500, 250);
        Assert.Equal(new RectF(100, 50, 500, 250), Canvas.PlaceOnCamera(layout, layout, camera, Vector3.One));
        Assert.Equal(new RectF(350, 175, 50, 25), Canvas.PlaceOnCamera(new RectF(500, 250, 100, 50), layout, camera, Vector3.One));
        // Scaled by 2 about the centre of the camera rectangle: a quarter sticks out on each side.
        Assert.Equal(new RectF(-150, -75, 1000, 500), Canvas.PlaceOnCamera(layout, layout, camera, new Vector3(2, 2, 1)));
        // An empty layout rectangle (nothing laid out yet) leaves sizes as they are.
        Assert.Equal(new RectF(110, 60, 10, 10), Canvas.PlaceOnCamera(new RectF(10, 10, 10, 10), new RectF(0, 0, 0, 0), camera, Vector3.One));
    }

    [Fact]
    public void The_blur_cache_shrinks_a_picture_once_per_version_and_factor()
    {
        var cache = new BlurCache();
        var picture = new Texture2D(240, 120);
        var light = cache.Blurred(picture, 0);
        // Pictures within the working size keep their size; larger ones shrink to it.
        Assert.Equal((240, 120), (light.Width, light.Height));
        Assert.Same(light, cache.Blurred(picture, 0));
        var large = cache.Blurred(new Texture2D(1600, 400), 0);
        Assert.Equal((BlurCache.WorkingSize, 80), (large.Width, large.Height));

        var strong = cache.Blurred(picture, 1);
        Assert.NotSame(light, strong);
        Assert.Same(strong, cache.Blurred(picture, 1));

        picture.SetPixel(0, 0, Color.White);
        picture.Apply();
        Assert.NotSame(strong, cache.Blurred(picture, 1));
    }
}
