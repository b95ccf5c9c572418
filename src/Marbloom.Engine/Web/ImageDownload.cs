using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Web;

/// <summary>
/// One image download under way: the file is fetched with the limits of every web request and decoded in the same
/// background task. A routine waits for <see cref="Completion"/> and then, on the main thread, loads the image into a
/// texture. When there is no image <see cref="Error"/> says why: the download failed, or the file is not a usable image.
/// </summary>
public sealed class ImageDownload : IDisposable
{
    private readonly int _maxSide;
    private DecodedImage? _image;

    internal ImageDownload(WebRequest request, int maxSide)
    {
        Url = request.Url;
        _maxSide = maxSide;
        Completion = request.Completion.ContinueWith(_ => Decode(request), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public string Url { get; }

    /// <summary>Finishes (never faults) once the image is decoded or known to be missing.</summary>
    public Task Completion { get; }

    public bool IsDone => Completion.IsCompleted;

    /// <summary>Null when an image arrived; otherwise why there is none.</summary>
    public string? Error { get; private set; }

    public int Width => _image?.Width ?? 0;

    public int Height => _image?.Height ?? 0;

    /// <summary>Copies the image into a texture of its size.</summary>
    /// <exception cref="InvalidOperationException">There is no image (see <see cref="Error"/>), or it was released.</exception>
    public void LoadImageInto(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var image = _image ?? throw new InvalidOperationException($"{Url}: no image to load ({Error ?? "it was released"}).");
        if (texture.Width != image.Width || texture.Height != image.Height || texture.Format != TextureFormat.RGBA32)
            throw new ArgumentException($"The image is {image.Width} x {image.Height} RGBA32, the texture {texture.Width} x {texture.Height} {texture.Format}.", nameof(texture));
        texture.LoadRawTextureData(image.Pixels);
    }

    /// <summary>Lets go of the decoded pixels once they are in a texture.</summary>
    public void Dispose() => _image = null;

    private void Decode(WebRequest request)
    {
        if (request.Error is not null)
        {
            Error = request.Error;
            return;
        }

        _image = ImageDecoder.Decode(request.Body, out var error, _maxSide);
        Error = error;
    }
}
