using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Tests.Ui;

public sealed class CoverTextureTests
{
    [Theory]
    // A frame wider than the picture keeps the full width and a centred band of rows.
    [InlineData(100, 100, 400, 100, 0.375f, 0.25f)]
    // A taller frame keeps the full height and a centred band of columns.
    [InlineData(200, 100, 100, 100, 0.25f, 0.5f)]
    // The same shape shows the whole picture, half a pixel in from the edges.
    [InlineData(100, 50, 200, 100, 0.005f, 0.99f)]
    public void The_picture_covers_the_frame_and_keeps_its_proportions(int pictureWidth, int pictureHeight, float frameWidth, float frameHeight, float expectedStart, float expectedSpan)
    {
        var uv = CoverTexture.CoverRect(new Texture2D(pictureWidth, pictureHeight), new RectF(10, 20, frameWidth, frameHeight));
        bool wide = frameWidth / frameHeight > (float)pictureWidth / pictureHeight;
        Assert.Equal(expectedStart, wide ? uv.Y : uv.X, 3);
        Assert.Equal(expectedSpan, wide ? uv.Height : uv.Width, 3);
        // Shown proportions: (uv width × picture width) ÷ (uv height × picture height) equals the frame's.
        Assert.Equal(frameWidth / frameHeight, uv.Width * pictureWidth / (uv.Height * pictureHeight), 1);
        Assert.Equal(1f, uv.X * 2 + uv.Width, 4);
        Assert.Equal(1f, uv.Y * 2 + uv.Height, 4);
    }

    [Fact]
    public void Without_a_picture_or_a_size_the_whole_picture_is_used() =>
        Assert.Equal(new RectF(0, 0, 1, 1), CoverTexture.CoverRect(null, new RectF(0, 0, 10, 10)));
}
