/*
 * Checks image downloads from a local HTTP server through to a texture and sprite, and checks
 * ImageDecoder alone on damaged or oversized files. The Download helper starts a routine that
 * waits for the request, then steps the loop until the routine has resumed, and returns the
 * download with the thread it resumed on. A failed download still completes, so the same path
 * serves good and bad answers. Each test case has its own server, which Dispose stops.
 */
using System.Text;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Timing;
using Marbloom.Engine.Web;
using Marbloom.TestSupport;

namespace Marbloom.Engine.Tests.Web;

public sealed class ImageDownloadTests : IDisposable
{
    /// <summary>
    /// Six RGBA pixels, 24 bytes, each different, so that swapped channels, rows or pixels would
    /// show. The second row has partial alpha, which must come through unchanged.
    /// </summary>
    private static readonly byte[] _picture = TestImages.Png(3, 2, [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120,
    ]);

    /// <summary>
    /// The huge body is 4194305 bytes, one over the limit. The 404 carries a valid picture, so only
    /// its status can make the download fail. A path with no arm gives null, and the request then
    /// gets no answer until its time-out.
    /// </summary>
    private readonly RawHttpServer _server = new(requestLine => requestLine switch
    {
        _ when requestLine.Contains("/picture.png", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", _picture, "image/png"),
        _ when requestLine.Contains("/huge.png", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", new byte[(4 * 1024 * 1024) + 1], "image/png"),
        _ when requestLine.Contains("/missing.png", StringComparison.Ordinal) => RawHttpServer.Response(404, "Not Found", _picture, "image/png"),
        _ => null,
    });

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_downloaded_image_is_decoded_in_the_background_and_loaded_into_a_texture_on_the_main_thread()
    {
        var runtime = new Runtime();
        var (download, thread) = Download(runtime, _server.BaseAddress + "/picture.png");

        Assert.Null(download.Error);
        Assert.Equal((3, 2), (download.Width, download.Height));
        // The routine must resume on the thread that steps the loop, which here is the test's own.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        var texture = new Texture2D(3, 2, TextureFormat.RGBA32, mipChain: true);
        download.LoadImageInto(texture);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255 }, texture.Pixels[..12]);
        // The slice to the end holds just the last pixel, so Pixels is 24 bytes long even though
        // the texture was made with a mip chain.
        Assert.Equal(new byte[] { 90, 100, 110, 120 }, texture.Pixels[20..]);

        var sprite = Sprite.Create("icon", texture, new(0.5f, 0.5f));
        Assert.Equal((0f, 0f, 3f, 2f), (sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height));
        Assert.Equal((0.5f, 0.5f, 100f), (sprite.Pivot.X, sprite.Pivot.Y, sprite.PixelsPerUnit));
        // The sprite shares the texture's pixel array, so a later change to the texture's pixels
        // shows in the sprite too.
        Assert.Same(texture.Pixels, sprite.Pixels);

        download.Dispose();
        // Once disposed, a download has no image to give and throws just as a failed one does.
        Assert.Throws<InvalidOperationException>(() => download.LoadImageInto(texture));
    }

    // Only the hanging case has a short time-out: the others must get their answer even on a loaded machine.
    [Theory]
    [InlineData("/huge.png", 10_000, "The answer is larger than 4194304 bytes")]
    [InlineData("/missing.png", 10_000, "HTTP/1.1 404 Not Found")]
    [InlineData("/hang.png", 500, "Request timeout: no answer within 0.5 s")]
    public void A_failed_download_has_no_image_and_says_why(string path, int timeoutMs, string error)
    {
        var runtime = new Runtime(new RuntimeOptions { WebTimeout = TimeSpan.FromMilliseconds(timeoutMs) });
        var (download, _) = Download(runtime, _server.BaseAddress + path);

        Assert.Equal(error, download.Error);
        Assert.Equal((0, 0), (download.Width, download.Height));
        Assert.Throws<InvalidOperationException>(() => download.LoadImageInto(new Texture2D(3, 2, TextureFormat.RGBA32, mipChain: true)));
    }

    public static TheoryData<string, byte[], string> HostileFiles
    {
        get
        {
            // Half of a real PNG keeps its header, so the format and size checks pass and the
            // decoding itself must fail.
            var truncated = TestImages.Png(64, 64, 200, 100, 50);
            // The reasons are only the start of the expected error. The hex digits are the page's
            // first eight bytes, "<html>Ba". A width of 2049 is refused although the height is 16,
            // so the limit holds for a side and not for the pixel count. The random bytes come
            // from a formula and are the same in each run.
            return new()
            {
                { "empty", [], "no image data" },
                { "a web page", Encoding.UTF8.GetBytes("<html>Bad gateway</html>"), "not an image of a known format (it starts with 3C68746D6C3E4261)" },
                { "random bytes", [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919) ^ (i >> 3)))], "not an image of a known format" },
                { "a PNG claiming 60000 x 60000", TestImages.PngClaiming(60000, 60000), "60000 x 60000 pixels, above the limit of 2048 x 2048" },
                { "a PNG one pixel too wide", TestImages.PngClaiming(2049, 16), "2049 x 16 pixels, above the limit of 2048 x 2048" },
                { "a PNG cut short", truncated[..(truncated.Length / 2)], "cannot be decoded" },
                { "a PNG with too little image data", TestImages.PngClaiming(16, 16), "cannot be decoded" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_refused_with_the_reason_and_nothing_is_decoded(string what, byte[] file, string reason)
    {
        var image = ImageDecoder.Decode(file, out var error);

        Assert.Null(image);
        Assert.NotNull(error);
        Assert.True(error.StartsWith(reason, StringComparison.Ordinal), $"{what}: {error}");
    }

    [Fact]
    public void An_image_at_the_size_limit_is_decoded()
    {
        // The width is exactly the limit of 2048, which is still allowed; four bytes a pixel give
        // 24576 bytes.
        var image = ImageDecoder.Decode(TestImages.Png(2048, 3, 1, 2, 3), out var error);

        Assert.Null(error);
        Assert.Equal((2048, 3), (image!.Width, image.Height));
        Assert.Equal(2048 * 3 * 4, image.Pixels.Length);
    }

    private static (ImageDownload Download, int ResumeThread) Download(Runtime runtime, string url)
    {
        var owner = runtime.CreateObject("owner").AddComponent<Owner>();
        ImageDownload? seen = null;
        var thread = 0;
        owner.StartRoutine(Body());
        // At least 15,000 sleeps of about 1 ms outlast the 10 s time-out used by the callers, so a
        // time-out reaches the routine before this loop gives up.
        for (var frames = 0; seen is null && frames < 15_000; frames++)
        {
            runtime.Loop.Step();
            Thread.Sleep(1);
        }

        return (seen ?? throw new TimeoutException("the routine never resumed"), thread);

        IEnumerator<Wait> Body()
        {
            var download = runtime.Web.GetImage(url);
            yield return Wait.For(download.Completion);
            // Runs only after Completion, inside the loop step that resumes the routine; setting
            // seen is what ends the stepping loop.
            thread = Environment.CurrentManagedThreadId;
            seen = download;
        }
    }

    /// <summary>
    /// An empty component, needed because a routine is started on a component.
    /// </summary>
    private sealed class Owner : Component;
}
