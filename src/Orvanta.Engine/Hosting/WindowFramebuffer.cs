using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// The window's drawing area at its current size. The window library updates its screen size when the
/// window is resized from outside, but not the framebuffer size its GL layer reports, nor the viewport
/// it restores after drawing into a texture: left alone, every frame after a resize would draw into the
/// old region. <see cref="Reset"/> puts the framebuffer size, viewport and screen projection back to the
/// window as it is now.
/// </summary>
internal static partial class WindowFramebuffer
{
    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetFramebufferWidth(int width);

    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetFramebufferHeight(int height);

    /// <summary>The window's width in pixels now.</summary>
    public static int Width => Math.Max(1, Raylib.GetScreenWidth());

    /// <summary>The window's height in pixels now.</summary>
    public static int Height => Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>Makes the window's whole area the target of the next drawing, with a pixel projection (top-left origin).</summary>
    public static void Reset()
    {
        int w = Width, h = Height;
        Rlgl.DrawRenderBatchActive();
        SetFramebufferWidth(w);
        SetFramebufferHeight(h);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
