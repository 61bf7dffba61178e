namespace Orvanta.Engine;

/// <summary>
/// Turns a drawn picture into NV12 bytes on the GPU, so the read-back carries 1.5 bytes a pixel
/// instead of 4 and the CPU converts nothing. The target is W ÷ 4 × 1.5 H texels of RGBA8: its bytes,
/// read back row after row from the bottom (as GL returns them), are the Y plane, then the plane of
/// U and V samples in turn, each plane's rows from the top of the picture. Each U and V pair is the
/// mean of a 2×2 block, and a chroma texel holds the pairs of two blocks side by side, so no texel
/// needs a division to find its pixels (the software GPU divides lane by lane).
/// </summary>
internal static class YuvPackShader
{
    /// <summary>Whether a picture of this size packs into whole texels (else the CPU converts).</summary>
    public static bool Fits(int width, int height) => width % 4 == 0 && height % 2 == 0;

    public const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 pictureSize;
        out vec4 finalColor;

        // BT.709, limited range, as the recordings are tagged.
        const vec3 toY = vec3(0.2126, 0.7152, 0.0722);

        vec3 picture(int x, int topRow)
        {
            // GL keeps the picture's top row last.
            return texelFetch(texture0, ivec2(x, pictureSize.y - 1 - topRow), 0).rgb;
        }

        float luma(vec3 c) { return (16.0 + 219.0 * dot(toY, c)) / 255.0; }

        vec2 chroma(vec3 c)
        {
            float y = dot(toY, c);
            vec2 d = vec2((c.b - y) / 1.8556, (c.r - y) / 1.5748);
            return (128.0 + 224.0 * d) / 255.0;
        }

        vec3 block(int x, int y)
        {
            return (picture(x, y) + picture(x + 1, y) + picture(x, y + 1) + picture(x + 1, y + 1)) * 0.25;
        }

        void main()
        {
            int h = pictureSize.y;
            ivec2 texel = ivec2(gl_FragCoord.xy);
            int first = texel.x * 4;
            if (texel.y < h)
                finalColor = vec4(luma(picture(first, texel.y)), luma(picture(first + 1, texel.y)),
                    luma(picture(first + 2, texel.y)), luma(picture(first + 3, texel.y)));
            else
            {
                int top = (texel.y - h) * 2;
                finalColor = vec4(chroma(block(first, top)), chroma(block(first + 2, top)));
            }
        }
        """;
}
