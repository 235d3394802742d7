using System.Net.Http;

namespace LittleWheels.Engine.Services;

/// <summary>
/// HTTP GET over one shared client, with a timeout and a cap on requests in flight. The answer is handed to the
/// runtime that asked, on its main thread, at the start of a later frame.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public const int DefaultMaxInFlight = 4;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Replies larger than this are a server fault, not something to hold in memory.</summary>
    private const int MaxResponseBytes = 64 * 1024;

    private readonly HttpMessageHandler? _handler;
    private readonly object _gate = new();
    private HttpClient? _client;
    private int _inFlight;

    public TimeSpan Timeout { get; }
    public int MaxInFlight { get; }

    public int InFlight => Volatile.Read(ref _inFlight);

    public HttpWebRequests(TimeSpan? timeout = null, int maxInFlight = DefaultMaxInFlight, HttpMessageHandler? handler = null)
    {
        Timeout = timeout ?? DefaultTimeout;
        MaxInFlight = Math.Max(1, maxInFlight);
        _handler = handler;
    }

    public WebResponse Get(string url)
    {
        var response = new WebResponse();
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            response.Complete("not an http or https address", "");
            return response;
        }
        if (Interlocked.Increment(ref _inFlight) > MaxInFlight)
        {
            Interlocked.Decrement(ref _inFlight);
            response.Complete($"too many requests in flight (at most {MaxInFlight})", "");
            return response;
        }
        Runtime? rt = Runtime.CurrentOrNull;
        _ = RunAsync(Client(), uri, response, rt);
        return response;
    }

    private HttpClient Client()
    {
        lock (_gate)
        {
            return _client ??= new HttpClient(_handler ?? new SocketsHttpHandler(), disposeHandler: _handler is null)
            {
                Timeout = Timeout,
                MaxResponseContentBufferSize = MaxResponseBytes,
            };
        }
    }

    private async Task RunAsync(HttpClient client, Uri uri, WebResponse response, Runtime? rt)
    {
        string? error = null;
        string text = "";
        try
        {
            using HttpResponseMessage m = await client.GetAsync(uri, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            // A status code is an answer, not a transport failure: the caller reads the text either way.
            text = await m.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (TaskCanceledException)
        {
            error = $"no answer within {Timeout.TotalSeconds:0.#} s";
        }
        catch (HttpRequestException e)
        {
            error = e.Message;
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
        if (rt is null) response.Complete(error, text);
        else rt.Post(() => response.Complete(error, text));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _client?.Dispose();
            _client = null;
        }
    }
}
