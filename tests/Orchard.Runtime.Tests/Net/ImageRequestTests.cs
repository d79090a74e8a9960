/*
 * Drives picture downloads against a loopback HTTP server and feeds damaged or oversized data
 * straight to the decoder. A test registers routes on the shared server field, starts a request
 * for one of its addresses, waits for it to finish by polling, then reads either the texture or
 * the error text. Pictures come from one generator, so the pixels sent can be compared byte for
 * byte with those decoded. The failure cases share one test body that registers the failing routes
 * up front and picks one by scenario name.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orchard.Runtime.Tests;

public sealed class ImageRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so routes set by one case are
    /// not seen by another.
    /// </summary>
    private readonly LocalHttpServer server = new();

    public void Dispose() => server.Dispose();

    internal static TextureData Checker(int width, int height)
    {
        // Four bytes per pixel in RGBA order, row after row. The casts wrap past 255, and pixel 1
        // comes out as 37, 244, 255, 129. Alpha stays between 128 and 130, so a codec that dropped
        // or premultiplied alpha would fail the comparison.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            pixels[(i * 4) + 0] = (byte)(i * 37);
            pixels[(i * 4) + 1] = (byte)(255 - (i * 11));
            pixels[(i * 4) + 2] = (byte)(i % 2 == 0 ? 0 : 255);
            pixels[(i * 4) + 3] = (byte)(128 + (i % 3));
        }

        return new TextureData(width, height, pixels);
    }

    /// <summary>A real PNG whose header then claims another size (the decoder reads the header first).</summary>
    internal static byte[] PngClaiming(int width, int height)
    {
        // Only the size fields are overwritten and the header's checksum is left stale, so the
        // size error is reported only if the size is judged before the checksum.
        var png = ImageCodec.EncodePng(Checker(2, 2));
        // Signature (8), IHDR length and type (8), then width and height.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    private static ImageRequest Finish(ImageRequest request)
    {
        // The 20 seconds outlast the 10 second request timeout used by the failure cases, so a
        // request that times out still ends inside the wait.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void A_png_downloads_and_decodes_to_the_same_pixels()
    {
        var picture = Checker(3, 2);
        server.Serve("/pic.png", ImageCodec.EncodePng(picture));

        using var request = Finish(ImageRequest.Get(server.Url("/pic.png")));

        Assert.Null(request.Error);
        Assert.Equal((3, 2), (request.Texture!.Width, request.Texture.Height));
        Assert.Equal(picture.Pixels, request.Texture.Pixels);
    }

    /// <summary>
    /// The first value doubles as the path on the server, except for "refused" and "not-web", which
    /// get addresses of their own. "missing" has no route, so the server's own 404 answers it.
    /// </summary>
    public static TheoryData<string, string> FailureCases => new()
    {
        { "missing", "HTTP/1.1 404 Not Found" },
        { "error", "HTTP/1.1 500 Internal Server Error" },
        { "garbage", "Not a recognised image." },
        { "huge-claim", "Image of 8000x8000 pixels exceeds the limit of 4096x4096." },
        { "long-declared", "Response larger than the limit of 1000 bytes." },
        { "long-streamed", "Response larger than the limit of 1000 bytes." },
        { "refused", "Connection refused" },
        { "not-web", "Not a web address" },
        { "stalled", "Timed out" },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void Failures_finish_with_a_clear_error_and_no_texture(string scenario, string expected)
    {
        // The small byte cap makes 5000 bytes too many while the tiny picture behind "huge-claim"
        // must still fit, or the size in its header would not be what is refused.
        var limits = new ImageLimits { MaxBytes = 1000, Timeout = TimeSpan.FromSeconds(scenario == "stalled" ? 0.3 : 10) };
        server.Serve("/error", [], "500 Internal Server Error");
        server.Serve("/garbage", Encoding.ASCII.GetBytes("<html>definitely not a picture</html>"));
        server.Serve("/huge-claim", PngClaiming(8000, 8000));
        server.Serve("/long-declared", new byte[5000]);
        server.Route("/long-streamed", async (stream, token) =>
        {
            // Chunked, so no length is declared: the cap must be counted while reading.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
            // Each chunk is hexadecimal 100, or 256 bytes, so the cap of 1000 is passed in the
            // fourth chunk, at 1024, well before the 5120 bytes end.
            for (var i = 0; i < 20; i++)
            {
                await stream.WriteAsync("100\r\n"u8.ToArray(), token);
                await stream.WriteAsync(new byte[256], token);
                await stream.WriteAsync("\r\n"u8.ToArray(), token);
            }

            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
        });
        server.Route("/stalled", async (stream, token) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\n"u8.ToArray(), token);
            // One byte every 100 ms keeps the connection busy, so a timeout that restarted on each
            // read would not fire at 0.3 seconds. The limit has to cover the whole request.
            for (var i = 0; i < 100; i++)
            {
                await stream.WriteAsync(new byte[1], token);
                await Task.Delay(100, token);
            }
        });
        var url = scenario switch
        {
            "refused" => $"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/x.png",
            "not-web" => "file:///etc/passwd",
            _ => server.Url("/" + scenario),
        };

        using var request = Finish(ImageRequest.Get(url, limits));

        Assert.Null(request.Texture);
        Assert.Contains(expected, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Disposing_a_running_request_cancels_it_and_may_be_repeated()
    {
        // The handler waits longer than the 20 seconds Finish allows, so the request can end in
        // time only through the cancellation.
        server.Route("/slow", (stream, token) => Task.Delay(TimeSpan.FromSeconds(30), token));
        var request = ImageRequest.Get(server.Url("/slow"));

        request.Dispose();
        request.Dispose();

        // The outcome is read after disposal, so IsDone and Error must stay usable on a disposed
        // request.
        Assert.Contains("cancelled", Finish(request).Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Decode_refuses_oversized_or_damaged_data_and_round_trips_png()
    {
        // One pixel over the default limit of 4096 on a single side is enough, however few pixels
        // the picture has in all.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(PngClaiming(4097, 1)));
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(new byte[10], new ImageLimits { MaxBytes = 9 }));
        var png = ImageCodec.EncodePng(Checker(4, 4));
        // The cut takes the 12 bytes of the closing IEND chunk and 18 bytes before it.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(png[..^30])); // cut short

        var picture = Checker(5, 3);
        Assert.Equal(picture.Pixels, ImageCodec.Decode(ImageCodec.EncodePng(picture)).Pixels);
    }

    [Fact]
    public void A_png_whose_data_inflates_past_its_size_is_refused_before_decoding()
    {
        // 64 x 64 RGBA takes 16,448 bytes filtered; these 16 KiB of compressed zeros inflate to 16 MiB.
        var bomb = HostilePictures.InflationBomb(64, 64, 16L << 20);
        // A small file shows that the refusal below comes from the inflated size and not from the
        // byte cap.
        Assert.InRange(bomb.Length, 1, 32 * 1024);

        var refused = Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(bomb));

        Assert.Contains("inflates past the 16448 bytes", refused.Message, StringComparison.Ordinal);
        // A row is one filter byte plus 64 * 4 colour bytes, 257 in all, so 64 rows fill the 16448
        // bytes exactly. Data that ends right at the bound must still decode.
        Assert.Equal(new byte[64 * 64 * 4], ImageCodec.Decode(HostilePictures.InflationBomb(64, 64, 64 * 257)).Pixels);
    }

    [Fact]
    public void Redirects_are_followed_within_the_host_asked_and_refused_to_any_other()
    {
        var picture = Checker(2, 2);
        server.Serve("/pic.png", ImageCodec.EncodePng(picture));
        // The status text goes into the response head as it is, so a line break in it adds a
        // Location header. This one is relative and resolves to the same host.
        server.Serve("/here", [], status: $"302 Found\r\nLocation: /pic.png");
        server.Serve("/away", [], status: $"302 Found\r\nLocation: http://localhost:{server.Port}/pic.png");

        using var followed = Finish(ImageRequest.Get(server.Url("/here")));
        using var refused = Finish(ImageRequest.Get(server.Url("/away")));

        Assert.Equal(picture.Pixels, followed.Texture!.Pixels);
        Assert.Null(refused.Texture);
        Assert.StartsWith("Refused a redirect", refused.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Moving from http to https is allowed when both use their default ports, 80 to 443. Leaving
    /// an explicit 8080 for 443, changing port under http or dropping from https to http counts as
    /// leaving the host.
    /// </summary>
    [Theory]
    [InlineData("http://pics.example/a.png", "http://pics.example/b.png", true)]
    [InlineData("http://pics.example/a.png", "https://pics.example/b.png", true)]
    [InlineData("http://pics.example:8080/a.png", "http://pics.example:8080/b.png", true)]
    [InlineData("http://pics.example:8080/a.png", "https://pics.example/b.png", false)]
    [InlineData("https://pics.example/a.png", "http://pics.example/b.png", false)]
    [InlineData("http://pics.example/a.png", "http://pics.example:81/b.png", false)]
    [InlineData("http://pics.example/a.png", "http://other.example/b.png", false)]
    public void A_redirect_stays_on_the_host_asked_and_may_move_to_https(string asked, string next, bool followed) =>
        Assert.Equal(followed, ImageRequest.SameHost(new Uri(asked), new Uri(next)));
}
