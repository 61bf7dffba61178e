namespace Orvanta.Engine;

/// <summary>
/// Turns a drawn picture into yuv420p bytes on the GPU, so the read-back carries 1.5 bytes a pixel
/// instead of 4 and the CPU converts nothing. The target is W ÷ 4 × 1.5 H texels of RGBA8: its bytes,
/// read back row after row from the bottom (as GL returns them), are the Y plane, then U, then V,
/// each plane's rows from the top of the picture. Each U and V sample is the mean of a 2×2 block.
/// </summary>
internal static class YuvPackShader
{
    /// <summary>Whether a picture of this size packs into whole texels (else the CPU converts).</summary>
    public static bool Fits(int width, int height) => width % 4 == 0 && height % 2 == 0 && width * height % 16 == 0;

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

        float chroma(vec3 c, bool isU)
        {
            float y = dot(toY, c);
            float d = isU ? (c.b - y) / 1.8556 : (c.r - y) / 1.5748;
            return (128.0 + 224.0 * d) / 255.0;
        }

        void main()
        {
            int w = pictureSize.x, h = pictureSize.y;
            ivec2 texel = ivec2(gl_FragCoord.xy);
            int first = texel.x * 4;
            float v[4];
            if (texel.y < h)
            {
                for (int i = 0; i < 4; i++) v[i] = luma(picture(first + i, texel.y));
            }
            else
            {
                int cw = w / 2, planeSize = cw * (h / 2);
                int index = (texel.y - h) * w + first;
                bool isU = index < planeSize;
                int inPlane = isU ? index : index - planeSize;
                for (int i = 0; i < 4; i++)
                {
                    int j = inPlane + i;
                    int x = (j % cw) * 2, y = (j / cw) * 2;
                    vec3 c = (picture(x, y) + picture(x + 1, y) + picture(x, y + 1) + picture(x + 1, y + 1)) * 0.25;
                    v[i] = chroma(c, isU);
                }
            }
            finalColor = vec4(v[0], v[1], v[2], v[3]);
        }
        """;
}
