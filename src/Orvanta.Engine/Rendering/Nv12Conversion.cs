using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Orvanta.Engine;

/// <summary>
/// RGBA pictures into NV12 with the colour conversion of <see cref="Yuv"/> (BT.709, limited range) in
/// fixed point, 32 pixels at a time. On the software GPU this costs a fraction of the same
/// conversion in a fragment shader, whose every texel fetch is gathered lane by lane.
/// </summary>
public static class Nv12Conversion
{
    // Y = 16 + 219/255 (Kr R + Kg G + Kb B), in units of 2^-16.
    private const int YR = 11966, YG = 40255, YB = 4064, YOffset = (16 << 16) + (1 << 15);
    // U and V from the sums of a 2×2 block's channels (4 × the mean), in units of 2^-16 of the mean.
    private const int UR = -1649, UG = -5547, UB = 7196, VR = 7196, VG = -6536, VB = -660;
    private const int COffset = (128 << 16) + (1 << 15);

    /// <summary>
    /// Converts <paramref name="rgba"/> (rows from the bottom when <paramref name="bottomUp"/>, as GL reads
    /// them back) into <paramref name="nv12"/>: the Y plane, then U and V in turn, each the mean of a 2×2 block.
    /// </summary>
    public static void FromRgba(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> nv12, bool bottomUp = false)
    {
        if (width % 2 != 0 || height % 2 != 0) throw new ArgumentException($"An NV12 picture has even sides, not {width}×{height}.");
        if (rgba.Length < width * height * 4 || nv12.Length < width * height * 3 / 2) throw new ArgumentException("The buffers are smaller than the picture.");
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var luma = nv12[..(width * height)];
        var chroma = nv12.Slice(width * height, width * height / 2);
        for (int top = 0; top < height; top += 2)
        {
            int a = bottomUp ? height - 1 - top : top, b = bottomUp ? a - 1 : a + 1;
            RowPair(pixels.Slice(a * width, width), pixels.Slice(b * width, width),
                luma.Slice(top * width, width), luma.Slice((top + 1) * width, width), chroma.Slice(top / 2 * width, width));
        }
    }

    private static void RowPair(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, Span<byte> yUpper, Span<byte> yLower, Span<byte> uv)
    {
        int x = 0;
        if (Vector256.IsHardwareAccelerated)
            for (; x + 32 <= upper.Length; x += 32)
            {
                Vector256.Narrow(Vector256.Narrow(Luma(upper, x), Luma(upper, x + 8)), Vector256.Narrow(Luma(upper, x + 16), Luma(upper, x + 24))).CopyTo(yUpper[x..]);
                Vector256.Narrow(Vector256.Narrow(Luma(lower, x), Luma(lower, x + 8)), Vector256.Narrow(Luma(lower, x + 16), Luma(lower, x + 24))).CopyTo(yLower[x..]);
                Vector256.Narrow(Chroma(upper, lower, x), Chroma(upper, lower, x + 16)).AsByte().CopyTo(uv[x..]);
            }
        for (; x < upper.Length; x += 2)
        {
            yUpper[x] = Luma(upper[x]);
            yUpper[x + 1] = Luma(upper[x + 1]);
            yLower[x] = Luma(lower[x]);
            yLower[x + 1] = Luma(lower[x + 1]);
            int r = Channel(upper[x], 0) + Channel(upper[x + 1], 0) + Channel(lower[x], 0) + Channel(lower[x + 1], 0);
            int g = Channel(upper[x], 8) + Channel(upper[x + 1], 8) + Channel(lower[x], 8) + Channel(lower[x + 1], 8);
            int bl = Channel(upper[x], 16) + Channel(upper[x + 1], 16) + Channel(lower[x], 16) + Channel(lower[x + 1], 16);
            uv[x] = (byte)((UR * r + UG * g + UB * bl + COffset) >> 16);
            uv[x + 1] = (byte)((VR * r + VG * g + VB * bl + COffset) >> 16);
        }
    }

    private static int Channel(uint pixel, int shift) => (int)(pixel >> shift & 0xFF);

    private static byte Luma(uint p) => (byte)((YR * (int)(p & 0xFF) + YG * (int)(p >> 8 & 0xFF) + YB * (int)(p >> 16 & 0xFF) + YOffset) >> 16);

    /// <summary>The Y of 8 pixels from <paramref name="x"/>, one to a lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Luma(ReadOnlySpan<uint> row, int x)
    {
        var p = Vector256.Create(row.Slice(x, 8)).AsInt32();
        var mask = Vector256.Create(0xFF);
        var y = (p & mask) * YR + ((p >>> 8) & mask) * YG + ((p >>> 16) & mask) * YB + Vector256.Create(YOffset);
        return (y >>> 16).AsUInt32();
    }

    /// <summary>The U and V of the 8 blocks from <paramref name="x"/> (16 pixels of both rows), U in the low byte of each lane and V above it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Chroma(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, int x)
    {
        var (r, g, b) = Sums(upper, lower, x);
        var offset = Vector256.Create(COffset);
        var u = (r * UR + g * UG + b * UB + offset) >> 16;
        var v = (r * VR + g * VG + b * VB + offset) >> 16;
        return (u | (v << 8)).AsUInt32();
    }

    /// <summary>Each channel's sum over the 8 blocks of 2×2 pixels from <paramref name="x"/>, one block to a lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<int> R, Vector256<int> G, Vector256<int> B) Sums(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, int x)
    {
        // Two neighbouring pixels share a 64-bit lane: each channel of the pair is added within the lane.
        var (r0, g0, b0) = PairSums(upper, lower, x);
        var (r1, g1, b1) = PairSums(upper, lower, x + 8);
        return (Vector256.Narrow(r0, r1).AsInt32(), Vector256.Narrow(g0, g1).AsInt32(), Vector256.Narrow(b0, b1).AsInt32());
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<ulong> R, Vector256<ulong> G, Vector256<ulong> B) PairSums(ReadOnlySpan<uint> upper, ReadOnlySpan<uint> lower, int x)
    {
        var p = Vector256.Create(MemoryMarshal.Cast<uint, ulong>(upper.Slice(x, 8)));
        var q = Vector256.Create(MemoryMarshal.Cast<uint, ulong>(lower.Slice(x, 8)));
        var mask = Vector256.Create(0xFFUL);
        Vector256<ulong> Channel(int shift) => ((p >>> shift) & mask) + ((p >>> (shift + 32)) & mask) + ((q >>> shift) & mask) + ((q >>> (shift + 32)) & mask);
        return (Channel(0), Channel(8), Channel(16));
    }
}
