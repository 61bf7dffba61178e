using System.Numerics;

namespace Orvanta.Engine;

/// <summary>The root of a tree of controls. Overlay canvases draw over the scene in order of <see cref="SortingOrder"/>;
/// a background canvas draws inside its camera's picture, behind the 3D objects, and takes no input.</summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }
    /// <summary>When set, the canvas is drawn by this camera behind its objects and fills the camera's picture.</summary>
    public Camera? BackgroundOf { get; set; }

    /// <summary>Whether the canvas is drawn behind a (live) camera's objects rather than over the window; such controls never take the pointer.</summary>
    public bool IsBackground => BackgroundOf.IsAlive();

    /// <summary>Whether this is the background canvas of <paramref name="camera"/>.</summary>
    public bool IsBackgroundOf(Camera camera) => IsBackground && ReferenceEquals(BackgroundOf, camera);

    internal RectF RootRect
    {
        get
        {
            if (IsBackground)
            {
                var r = BackgroundOf!.PixelRect;
                return new RectF(r.X, r.Y, r.Z, r.W);
            }
            return new RectF(0, 0, World.ScreenSize.X, World.ScreenSize.Y);
        }
    }

    /// <summary>
    /// A background control's laid-out rectangle moved from the layout rectangle onto the camera's drawing
    /// rectangle (a render texture may be smaller than the window it was laid out for); a control grows and shrinks about its centre with its own scale (a pulsing background).
    /// </summary>
    public static RectF PlaceOnCamera(RectF control, RectF layoutRect, RectF cameraRect, Vector3 scale)
    {
        float sx = layoutRect.Width > 0 ? cameraRect.Width / layoutRect.Width : 1, sy = layoutRect.Height > 0 ? cameraRect.Height / layoutRect.Height : 1;
        var r = new RectF(cameraRect.X + (control.X - layoutRect.X) * sx, cameraRect.Y + (control.Y - layoutRect.Y) * sy, control.Width * sx, control.Height * sy);
        if (scale.X != 1 || scale.Y != 1)
            r = new RectF(r.Center.X - r.Width * scale.X * 0.5f, r.Center.Y - r.Height * scale.Y * 0.5f, r.Width * scale.X, r.Height * scale.Y);
        return r;
    }

    /// <summary>Brings layout up to date for every canvas now (normally done once a frame before drawing).</summary>
    public static void ForceUpdateCanvases(World world) => world.UI.UpdateLayout();
}
