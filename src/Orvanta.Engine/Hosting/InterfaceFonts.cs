using ImGuiNET;

namespace Orvanta.Engine;

/// <summary>
/// The interface font rasterised at every size the controls use, with the faces that fill in the
/// characters it lacks, in an ImGui context of its own. The rasterising is all CPU work and takes a
/// tenth of a second, so the window starts it on a worker while it opens; the atlas goes to the GPU later, on the GL thread.
/// </summary>
internal sealed class InterfaceFonts
{
    /// <summary>Pixel sizes the interface font is rasterised at; text picks the nearest one at or above its size.</summary>
    public static readonly int[] AtlasSizes = { 12, 14, 16, 18, 20, 24, 28, 36, 48, 64 };

    private InterfaceFonts(IntPtr context, ImFontPtr[] sizes)
    {
        Context = context;
        Sizes = sizes;
    }

    public IntPtr Context { get; }
    public ImFontPtr[] Sizes { get; }

    /// <summary>Starts rasterising the installed default family on a worker; the task throws <see cref="FontNotFoundException"/> when it is not installed.</summary>
    public static Task<InterfaceFonts> StartBuilding() => Task.Run(() =>
    {
        var path = Font.FindInstalled(Font.DefaultFamily)?.FilePath ?? throw new FontNotFoundException(Font.DefaultFamily);
        return Build(path, Font.FallbacksFor(path));
    });

    public static unsafe InterfaceFonts Build(string fontPath, IReadOnlyList<string> fallbackFontPaths)
    {
        var context = ImGui.CreateContext();
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        io.BackendFlags |= ImGuiBackendFlags.RendererHasVtxOffset;
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        var sizes = new ImFontPtr[AtlasSizes.Length];
        var wide = GlyphRanges.Pin(GlyphRanges.Wide);
        var basic = GlyphRanges.Pin(GlyphRanges.Basic);
        try
        {
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                var ranges = AtlasSizes[i] <= GlyphRanges.WideUpToSize ? wide : basic;
                sizes[i] = io.Fonts.AddFontFromFileTTF(fontPath, AtlasSizes[i], null, ranges);
                // Faces merged into this size fill in the characters the interface font lacks.
                foreach (var fallback in fallbackFontPaths)
                {
                    var config = ImGuiNative.ImFontConfig_ImFontConfig();
                    config->MergeMode = 1;
                    io.Fonts.AddFontFromFileTTF(fallback, AtlasSizes[i], config, ranges);
                    ImGuiNative.ImFontConfig_destroy(config);
                }
            }
            // The glyphs are rasterised here, off the GL thread; the bridge only uploads the pixels.
            io.Fonts.GetTexDataAsRGBA32(out byte* _, out int _, out int _);
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeHGlobal(wide);
            System.Runtime.InteropServices.Marshal.FreeHGlobal(basic);
        }
        return new InterfaceFonts(context, sizes);
    }
}
