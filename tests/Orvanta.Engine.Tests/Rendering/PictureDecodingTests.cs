/*
 * Feeds damaged, oversized, truncated and foreign data to PictureLoad and checks that each load
 * ends with either a texture or an error text naming the file. Decoded starts a load from bytes
 * and Ended waits for its Completion, so Texture and Error are read only after the load is over.
 * Most error texts are compared whole, so a change of wording must be made here as well.
 */
using Orvanta.TestPictures;

namespace Orvanta.Engine.Tests.Rendering;

public class PictureDecodingTests
{
    /// <summary>Decodes on a worker as the app does; a decoder that never ends fails the test instead of hanging it.</summary>
    private static PictureLoad Decoded(byte[] data, string name, int maxSide = 0) => Ended(PictureLoad.FromBytes(data, name, maxSide));

    /// <summary>
    /// Wait returns false once 20 seconds have passed, which turns an endless load into a failure
    /// that names the picture.
    /// </summary>
    private static PictureLoad Ended(PictureLoad load)
    {
        Assert.True(load.Completion.Wait(TimeSpan.FromSeconds(20)), $"loading {load.Name} never ended");
        return load;
    }

    /// <summary>
    /// The name labels the test case and is also passed as the file name, so the expected error can
    /// be built from it.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed()
    {
        var data = new TheoryData<string, byte[]>();
        foreach (var (name, bytes) in HostilePictures.MalformedJpegs()) data.Add(name, bytes);
        return data;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_jpeg_ends_with_a_reason_naming_the_file(string name, byte[] data)
    {
        var load = Decoded(data, name);
        Assert.Null(load.Texture);
        Assert.False(load.IsSuccess);
        Assert.Equal($"The picture \"{name}\" is damaged or incomplete.", load.Error);
    }

    /// <summary>
    /// The cases break the rules separately: 8193 is one over the side limit, while 7000×6000 has
    /// allowed sides but 42 million pixels. As just two rows are asked for, the "too large" text
    /// rather than "damaged" shows that the size is judged first.
    /// </summary>
    [Theory]
    [InlineData("huge.png", 16384, 16384)]
    [InlineData("wide.png", 8193, 1)]
    [InlineData("tall.png", 1, 8193)]
    [InlineData("many.png", 7000, 6000)]
    public void A_png_declaring_too_many_pixels_is_refused_from_its_header(string name, int width, int height)
    {
        var load = Decoded(HostilePictures.Png(width, height, rows: 2), name);
        Assert.Null(load.Texture);
        Assert.Equal($"The picture \"{name}\" is too large ({width}×{height}): at most 8,192 pixels a side and 40 million pixels in all.", load.Error);
    }

    [Fact]
    public void A_jpeg_declaring_too_many_pixels_is_refused_and_the_largest_side_still_decodes()
    {
        var huge = Decoded(HostilePictures.JpegDeclaring(20000, 20000), "huge.jpg");
        Assert.Equal("The picture \"huge.jpg\" is too large (20000×20000): at most 8,192 pixels a side and 40 million pixels in all.", huge.Error);

        // The side limit is inclusive: 8192 pixels pass where 8193 are refused above.
        var edge = Decoded(HostilePictures.Png(ImageCodec.MaxSide, 1, rows: 1), "edge.png");
        Assert.True(edge.IsSuccess, edge.Error);
        Assert.Equal((8192, 1), (edge.Texture!.Width, edge.Texture.Height));
        Assert.Equal(3, edge.Texture.Pixels[4]); // the second grey pixel of the row, as RGBA
    }

    [Fact]
    public void Bytes_of_another_kind_are_not_a_picture()
    {
        // The name ends in .png, yet the content decides what the file is.
        var load = Decoded("just some text"u8.ToArray(), "notes.png");
        Assert.Equal("The file \"notes.png\" is not a picture this program can read (PNG, JPEG, BMP, GIF or WebP).", load.Error);
    }

    [Fact]
    public void A_png_cut_short_of_its_rows_is_damaged_not_shown_half_empty()
    {
        // The header promises 64 rows and the data stops after 8, so the size is acceptable and
        // only the missing rows can cause the error.
        var load = Decoded(HostilePictures.Png(64, 64, rows: 8), "cut.png");
        Assert.Equal("The picture \"cut.png\" is damaged or incomplete.", load.Error);
    }

    [Fact]
    public void Reading_a_picture_file_refuses_missing_huge_and_endless_files()
    {
        using var dir = new TempFolder();
        var sparse = dir["huge.png"];
        // Setting the length makes a file one byte over the limit without writing its content.
        // That byte vanishes in rounding, which is why the expected text gives 256 MB twice.
        using (var f = File.Create(sparse)) f.SetLength(MediaFiles.MaxPictureBytes + 1);
        var cases = new List<(string Path, string Expected)>
        {
            (dir["missing.png"], "missing.png\" does not exist"),
            (sparse, "huge.png\" is too large (256 MB; at most 256 MB)"),
        };
        // A device would read for ever.
        if (OperatingSystem.IsLinux()) cases.Add(("/dev/zero", "\"/dev/zero\" is not a regular file"));
        foreach (var (path, expected) in cases)
        {
            var load = Ended(PictureLoad.FromFile(path));
            Assert.Null(load.Texture);
            Assert.Contains(expected, load.Error);
        }
    }

    [Fact]
    public void A_jpeg_scaled_down_on_decode_keeps_its_colours()
    {
        var load = Decoded(HostilePictures.Jpeg(), "ramp.jpg", maxSide: 20);
        var texture = load.Texture!;
        Assert.Equal((20, 20), (texture.Width, texture.Height));
        // The blue channel is flat, red grows to the right and green downwards.
        var topLeft = texture.GetPixel(0, 0);
        var bottomRight = texture.GetPixel(19, 19);
        // JPEG is lossy, so blue gets a band around one half instead of an exact value. The next
        // check fails if the picture is flipped, or if blue has changed places with red or green.
        Assert.InRange(topLeft.B, 0.42f, 0.58f);
        Assert.True(bottomRight.R > topLeft.R + 0.6f && bottomRight.G > topLeft.G + 0.6f);
    }
}
