namespace Marbloom.Engine.Web;

/// <summary>
/// Web requests of the game, run in the background so the frame loop never waits; results are read by the routine that
/// waits for them, on the main thread. Every request has a time-out and an answer size limit, so a hung or runaway
/// server fails the request instead of holding a routine forever. A request either follows redirects (never from https
/// to http, at most <see cref="MAX_REDIRECTS"/> of them) or refuses them: a 3xx answer then fails the request.
/// </summary>
public sealed class WebClient : IDisposable
{
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(10);
    public const int DEFAULT_MAX_BYTES = 4 * 1024 * 1024;
    public const string OFFLINE_ERROR = "Offline: web requests are switched off";
    public const int MAX_REDIRECTS = 3;

    private readonly HttpClient _http;
    private readonly HttpClient _httpWithoutRedirects;
    private readonly List<Task> _pending = [];

    public WebClient(TimeSpan? timeout = null, int maxBytes = DEFAULT_MAX_BYTES)
    {
        if (maxBytes <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "The answer limit must be above zero.");
        Timeout = timeout ?? DEFAULT_TIMEOUT;
        MaxBytes = maxBytes;
        _http = CreateHttpClient(followRedirects: true);
        _httpWithoutRedirects = CreateHttpClient(followRedirects: false);
    }

    public TimeSpan Timeout { get; }

    public int MaxBytes { get; }

    /// <summary>When true every request fails at once with <see cref="OFFLINE_ERROR"/>.</summary>
    public bool Offline { get; set; }

    /// <summary>Starts a GET request; the returned request finishes in the background.</summary>
    /// <param name="followRedirects">False for requests whose answer must come from the address asked, such as signed ones.</param>
    public WebRequest Get(string url, bool followRedirects = true) => Start(url, form: null, followRedirects);

    /// <summary>
    /// Starts a POST of <paramref name="form"/> as <c>application/x-www-form-urlencoded</c>, with the limits of
    /// <see cref="Get"/>; the returned request finishes in the background.
    /// </summary>
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form, bool followRedirects = false)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Start(url, form, followRedirects);
    }

    private WebRequest Start(string url, IReadOnlyList<KeyValuePair<string, string>>? form, bool followRedirects)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url);
        if (Offline)
        {
            request.Fail(0, OFFLINE_ERROR);
            return request;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail(0, $"Not a web address: {url}");
            return request;
        }

        var http = followRedirects ? _http : _httpWithoutRedirects;
        request.Completion = Task.Run(() => RunAsync(http, uri, form, request));
        Track(request.Completion);
        return request;
    }

    /// <summary>
    /// Starts an image download: the file comes with the limits of <see cref="Get"/> and is decoded in the background,
    /// refused when either side is above <paramref name="maxSide"/> pixels.
    /// </summary>
    public ImageDownload GetImage(string url, int maxSide = ImageDecoder.DEFAULT_MAX_SIDE)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSide);
        var download = new ImageDownload(Get(url), maxSide);
        Track(download.Completion);
        return download;
    }

    /// <summary>
    /// Blocks until every request and download started so far has finished, or the time is up. A host whose runs must
    /// repeat calls it before each frame, so an answer always reaches the game in the frame after its request went out,
    /// however long the server took. Returns false when some are still under way.
    /// </summary>
    public bool WaitForPending(TimeSpan limit)
    {
        _pending.RemoveAll(static task => task.IsCompleted);
        if (_pending.Count == 0)
            return true;
        var finished = Task.WaitAll([.. _pending], limit);
        _pending.RemoveAll(static task => task.IsCompleted);
        return finished;
    }

    private void Track(Task work)
    {
        if (!work.IsCompleted)
            _pending.Add(work);
    }

    private static HttpClient CreateHttpClient(bool followRedirects) =>
        new(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = followRedirects,
            MaxAutomaticRedirections = MAX_REDIRECTS,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };

    private async Task RunAsync(HttpClient http, Uri uri, IReadOnlyList<KeyValuePair<string, string>>? form, WebRequest request)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        using var message = new HttpRequestMessage(form is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (form is not null)
            message.Content = new FormUrlEncodedContent(form);
        try
        {
            using var answer = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            var status = (int)answer.StatusCode;
            if (status is >= 300 and < 400)
            {
                // Not even the body: an answer that only points elsewhere is no answer.
                request.Fail(status, $"Redirect refused: HTTP/{answer.Version} {status} {answer.ReasonPhrase}".TrimEnd());
                return;
            }

            var body = await ReadLimitedAsync(answer.Content, timeout.Token);
            if (body is null)
                request.Fail(status, $"The answer is larger than {MaxBytes} bytes");
            else if (!answer.IsSuccessStatusCode)
                request.FailWithAnswer(status, $"HTTP/{answer.Version} {status} {answer.ReasonPhrase}".TrimEnd(), body);
            else
                request.Succeed(status, body);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            request.Fail(0, $"Request timeout: no answer within {Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException failure)
        {
            request.Fail((int)(failure.StatusCode ?? 0), failure.Message);
        }
        catch (IOException failure)
        {
            request.Fail(0, failure.Message);
        }
    }

    /// <summary>The whole body, or null when it is longer than the limit (it is not read further).</summary>
    private async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxBytes)
            return null;
        await using var stream = await content.ReadAsStreamAsync(cancel);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, cancel);
            if (read == 0)
                return buffer.ToArray();
            if (buffer.Length + read > MaxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        _httpWithoutRedirects.Dispose();
    }
}
