using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>
/// Makes the raw image on its object show its picture the way a photo fills a frame: the whole rectangle
/// covered, the picture's proportions kept, the overflow cut off evenly on both sides. Whatever picture
/// the raw image is given later (a download, a copy of another one) is fitted the same way.
/// </summary>
public sealed class CoverTexture : Behaviour
{
    protected override void LateUpdate()
    {
        var raw = SceneObject.GetComponent<RawImage>();
        if (raw is null) return;
        raw.UVRect = CoverRect(raw.Texture, raw.ScreenRect);
    }

    /// <summary>The part of the picture, in 0–1 coordinates, that covers a rectangle of that shape.</summary>
    public static RectF CoverRect(Texture? texture, RectF frame)
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0 || frame.Width <= 0 || frame.Height <= 0)
            return new RectF(0, 0, 1, 1);
        float pictureAspect = (float)texture.Width / texture.Height;
        float frameAspect = frame.Width / frame.Height;
        float width = 1, height = 1;
        if (frameAspect > pictureAspect) height = pictureAspect / frameAspect;
        else width = frameAspect / pictureAspect;
        // Half a pixel in from each edge, so filtering never blends in the opposite edge of the picture.
        width = MathF.Min(width, 1 - 1f / texture.Width);
        height = MathF.Min(height, 1 - 1f / texture.Height);
        return new RectF((1 - width) / 2, (1 - height) / 2, width, height);
    }
}
