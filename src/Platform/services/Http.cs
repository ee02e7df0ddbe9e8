using System.Net.Http;

namespace Hearth.Platform;

/// <summary>The outcome of a web request, delivered on the main thread.</summary>
public sealed record HttpResult(bool Ok, int Status, string? Text, byte[]? Bytes, string? Error)
{
    public static HttpResult Fail(string error) => new(false, 0, null, null, error);
}

/// <summary>
/// Web requests run in the background; their completions are queued to the main thread and run at the start of
/// a frame, so callers never see another thread.
/// </summary>
public sealed class Http : IDisposable
{
    private readonly Engine _engine;
    private readonly object _clientLock = new();

    // Made with the first request: a game with no service to talk to never loads the web stack at all (some
    // megabytes of libraries and their start-up).
    private HttpClient? _client;

    internal Http(Engine engine) => _engine = engine;

    private HttpClient Client
    {
        get
        {
            lock (_clientLock) return _client ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    /// <summary>Requests started and not finished.</summary>
    public int InFlight { get; private set; }

    /// <summary>A form POST (URL-encoded fields). A timeout of 0 waits as long as the server takes.</summary>
    public void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult> done, float timeoutSeconds = 0)
    {
        var content = new FormUrlEncodedContent(fields);
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = content }, done, timeoutSeconds);
    }

    public void Get(string url, Action<HttpResult> done, float timeoutSeconds = 0) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), done, timeoutSeconds);

    /// <summary>
    /// A download of at most maxBytes: a longer answer is cut off and fails with "Too large", so a picture from
    /// outside can never fill the memory or the disk.
    /// </summary>
    public void GetBytes(string url, long maxBytes, Action<HttpResult> done, float timeoutSeconds = 0) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), done, timeoutSeconds, maxBytes);

    /// <summary>The error of a bounded download whose answer was longer than allowed.</summary>
    public const string TooLarge = "Too large";

    private void Send(Func<HttpRequestMessage> make, Action<HttpResult> done, float timeoutSeconds, long maxBytes = 0)
    {
        HttpRequestMessage req;
        try
        {
            req = make();
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            _engine.MainThread.Post(() => done(HttpResult.Fail(e.Message)));
            return;
        }

        InFlight++;
        var main = _engine.MainThread;
        _ = Task.Run(async () =>
        {
            HttpResult result;
            using var cts = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
            try
            {
                using var resp = await Client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var bytes = maxBytes > 0
                    ? await ReadAtMost(resp, maxBytes, cts.Token).ConfigureAwait(false)
                    : await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                if (bytes == null) throw new HttpRequestException(TooLarge);
                string text = global::System.Text.Encoding.UTF8.GetString(bytes);
                result = new HttpResult(resp.IsSuccessStatusCode, (int)resp.StatusCode, text, bytes,
                    resp.IsSuccessStatusCode ? null : $"HTTP {(int)resp.StatusCode}");
            }
            catch (OperationCanceledException)
            {
                result = HttpResult.Fail("TimeOut");
            }
            catch (Exception e)
            {
                result = HttpResult.Fail(e.Message);
            }
            finally
            {
                req.Dispose();
            }

            main.Post(() =>
            {
                InFlight--;
                done(result);
            });
        });
    }

    private static async Task<byte[]?> ReadAtMost(HttpResponseMessage resp, long maxBytes, CancellationToken token)
    {
        if (resp.Content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buffer, 0, n);
        }

        return ms.ToArray();
    }

    public void Dispose()
    {
        lock (_clientLock) _client?.Dispose();
    }
}
