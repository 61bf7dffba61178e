/*
 * Checks the size, dimension and time limits of web requests, mostly against a loopback server
 * that each test fills with its own answers. Wait blocks the test thread until a request finishes,
 * and the test then reads its result, error and content. Byte limits are tried both at the cap and
 * one byte above it, so an off-by-one change shows up.
 */
using Orvanta.TestServers;

namespace Orvanta.Engine.Tests.Web;

public sealed class WebRequestLimitsTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Fails with the URL if the request is not done in 30 seconds. A finished request may still
    /// hold an error, so callers check Result or IsSuccess.
    /// </summary>
    private static WebRequest Wait(WebRequest request)
    {
        Assert.True(request.WhenDone.Wait(TimeSpan.FromSeconds(30)), request.Url);
        return request;
    }

    private static byte[] Png(int width, int height) => ImageCodec.EncodePng(width, height, new byte[width * height * 4]);

    [Fact]
    public void A_texture_download_decodes_the_picture_off_the_frame_loop()
    {
        _server.Serve("a.png", Png(3, 2));
        var request = Wait(WebRequest.GetTexture(_server.UrlOf("a.png")));
        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal((3, 2), (request.Texture!.Width, request.Texture.Height));
        Assert.Equal("a.png", request.Texture.Name);
    }

    /// <summary>
    /// 8193 is one past the cap; the second case puts the excess on the height, so both sides are
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(8193, 10, "\"big.png\" is too large (8193×10)")]
    [InlineData(10, 9000, "\"big.png\" is too large (10×9000)")]
    public void Pictures_declaring_more_than_8192_pixels_on_a_side_are_refused(int width, int height, string error)
    {
        _server.Serve("big.png", Orvanta.TestPictures.HostilePictures.Png(width, height, rows: 1));
        var request = Wait(WebRequest.GetTexture(_server.UrlOf("big.png")));
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void A_picture_larger_than_16_MiB_is_refused_and_one_at_the_cap_is_read()
    {
        var tooLarge = new byte[16 * 1024 * 1024 + 1];
        _server.Serve("huge.png", tooLarge);
        var refused = Wait(WebRequest.GetTexture(_server.UrlOf("huge.png")));
        Assert.Equal(WebRequestResult.DataProcessingError, refused.Result);
        Assert.Contains("larger than 16 MiB", refused.Error);

        // A 1 × 1 PNG followed by zeros up to exactly 16 MiB: the size check lets it through, and
        // decoding must ignore what follows the picture.
        var atCap = new byte[16 * 1024 * 1024];
        Png(1, 1).CopyTo(atCap, 0);
        _server.Serve("padded.png", atCap);
        var read = Wait(WebRequest.GetTexture(_server.UrlOf("padded.png")));
        Assert.True(read.IsSuccess, read.Error);
    }

    [Fact]
    public void Bytes_past_the_cap_fail_for_http_and_for_files()
    {
        var limits = new WebRequestLimits(MaxBytes: 10);
        _server.Serve("eleven", new byte[11]);
        _server.Serve("ten", new byte[10]);
        Assert.Equal(WebRequestResult.DataProcessingError, Wait(WebRequest.Get(_server.UrlOf("eleven"), limits)).Result);
        Assert.True(Wait(WebRequest.Get(_server.UrlOf("ten"), limits)).IsSuccess);

        // The same limit holds for a path read from disk, and a refused file leaves Bytes null
        // rather than holding the first 10 bytes.
        using var folder = new TempFolder();
        File.WriteAllBytes(folder["eleven.bin"], new byte[11]);
        var file = Wait(WebRequest.Get(folder["eleven.bin"], limits));
        Assert.Equal(WebRequestResult.DataProcessingError, file.Result);
        Assert.Null(file.Bytes);
    }

    [Fact]
    public void A_request_that_outlives_its_time_limit_is_a_connection_error()
    {
        _server.NeverAnswer("slow");
        var request = Wait(WebRequest.Get(_server.UrlOf("slow"), new WebRequestLimits(100, TimeSpan.FromMilliseconds(300))));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("timed out after 0.3 s", request.Error);
    }
}
