using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;

namespace Orvanta.Engine;

/// <summary>
/// Draws ImGui's draw lists with raylib: the font atlas becomes a raylib texture, each draw list is
/// uploaded to the GPU in one go and each of its commands drawn from it with its scissor rectangle. Input is not fed to ImGui:
/// the retained controls take the pointer and keyboard themselves, ImGui only paints them.
/// </summary>
internal sealed class ImGuiBridge : IDisposable
{
    private readonly IntPtr _context;
    private readonly ImFontPtr[] _fonts;
    private RlTexture _atlas;
    private readonly ImGuiBuffers _buffers = new();

    /// <summary>Takes over a context whose font atlas <paramref name="fonts"/> rasterised, and puts the atlas on the GPU (the GL thread).</summary>
    public unsafe ImGuiBridge(InterfaceFonts fonts)
    {
        _context = fonts.Context;
        _fonts = fonts.Sizes;
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height);
        var image = new RlImage { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _atlas = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        io.Fonts.SetTexID((IntPtr)_atlas.Id);
        io.Fonts.ClearTexData();
    }

    public Vector2 WhiteUV => ImGui.GetIO().Fonts.TexUvWhitePixel;

    public ImFontPtr FontFor(float pixelSize)
    {
        for (int i = 0; i < InterfaceFonts.AtlasSizes.Length; i++)
            if (InterfaceFonts.AtlasSizes[i] >= pixelSize) return _fonts[i];
        return _fonts[^1];
    }

    /// <summary>Size of a text at a pixel size in the interface font.</summary>
    public Vector2 MeasureText(string text, float pixelSize)
    {
        var font = FontFor(pixelSize);
        ImGui.PushFont(font);
        var size = ImGui.CalcTextSize(text);
        ImGui.PopFont();
        return size * (pixelSize / font.FontSize);
    }

    public ImDrawListPtr BeginFrame(Vector2 displaySize, float deltaTime)
    {
        var io = ImGui.GetIO();
        io.DisplaySize = displaySize;
        io.DeltaTime = deltaTime > 0 ? deltaTime : 1f / 60f;
        ImGui.NewFrame();
        return ImGui.GetBackgroundDrawList();
    }

    public unsafe void EndFrame(int framebufferHeight)
    {
        ImGui.Render();
        var data = ImGui.GetDrawData();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _buffers.Begin();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            // One upload of the whole list, then one indexed draw per command.
            _buffers.Upload(list.VtxBuffer.Data, list.VtxBuffer.Size, list.IdxBuffer.Data, list.IdxBuffer.Size);
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero) continue;
                var clip = cmd.ClipRect;
                int x = (int)clip.X, y = (int)clip.Y, w = (int)(clip.Z - clip.X), h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0) continue;
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, framebufferHeight - (y + h), w, h);
                _buffers.Draw((uint)cmd.TextureId, cmd.VtxOffset, cmd.IdxOffset, cmd.ElemCount);
            }
        }
        _buffers.End();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _buffers.Dispose();
        Raylib.UnloadTexture(_atlas);
        ImGui.DestroyContext(_context);
    }
}
