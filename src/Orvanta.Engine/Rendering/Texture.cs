namespace Orvanta.Engine;

/// <summary>A picture the renderers and controls can show. The window host uploads it to the GPU on first use
/// and again whenever <see cref="Version"/> moves.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";
    public abstract int Width { get; }
    public abstract int Height { get; }
    /// <summary>Raised by every change of the pixels, so GPU copies know to refresh.</summary>
    public int Version { get; protected set; }
}

/// <summary>A picture held in memory as RGBA bytes, rows from the top.</summary>
public sealed class Texture2D : Texture
{
    private int _width, _height;
    private byte[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgba) : this(width, height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
        _pixels = rgba;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>The RGBA bytes, rows from the top. Call <see cref="Apply"/> after writing to them.</summary>
    public byte[] Pixels => _pixels;

    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG picture; false (texture unchanged) when it does not decode.</summary>
    public bool LoadImage(byte[] data, int maxSide = 0)
    {
        if (!ImageCodec.TryDecode(data, out var w, out var h, out var rgba, maxSide)) return false;
        _width = w;
        _height = h;
        _pixels = rgba;
        Apply();
        return true;
    }

    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        Apply();
    }

    /// <summary>x from the left, y from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        int i = (y * _width + x) * 4;
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++) SetPixel(x, y, color);
        Apply();
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_width, _height, _pixels);
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(_width, _height, _pixels, quality);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>A picture a camera draws into (for export and previews). Its pixels live on the GPU of the window host.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        _width = width;
        _height = height;
    }

    private readonly int _width, _height;
    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Marks the contents as changed (the host calls this after drawing into it).</summary>
    public void Touch() => Version++;
}
