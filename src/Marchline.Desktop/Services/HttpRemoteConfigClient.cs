using System.Net;
using System.Text.Json;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Remote configuration fetched over HTTP from the link in settings.json: a JSON object whose members are all
/// texts. A fetch runs off the main loop with a time limit for the whole exchange; it sends no cookies, follows
/// a redirect only to the same scheme, reads at most <see cref="MAX_BODY_BYTES"/>, and anything but such an
/// object is a failed fetch. Its completion runs on the main loop. Without a link nothing is fetched.
/// </summary>
public sealed class HttpRemoteConfigClient : IRemoteConfigClient, IDisposable
{
    public const int MAX_BODY_BYTES = 64 * 1024;
    public const int MAX_REDIRECTS = 3;

    private readonly Uri? _url;
    private readonly TimeSpan _timeout;
    private readonly MainLoopQueue _mainLoop;
    private readonly HttpClient _http;
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);

    public HttpRemoteConfigClient(Uri? url, TimeSpan timeout, MainLoopQueue mainLoop, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(mainLoop);
        if (url is not null && url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException("only http and https links are fetched", nameof(url));
        }
        _url = url;
        _timeout = timeout;
        _mainLoop = mainLoop;
        _http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            ConnectTimeout = timeout,
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            // the fetch keeps its own limit over the whole exchange, the body included
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MAX_BODY_BYTES,
        };
    }

    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;

    /// <summary>Why the last fetch failed, or none.</summary>
    public string? LastFailure { get; private set; }

    public void Fetch(TimeSpan cacheExpiration, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (_url is null)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            LastFailure = "no remoteConfig.url in settings.json";
            Log.Debug("remote config: no link set; the game is offline for configuration and stored values apply");
            _mainLoop.Post(onComplete);
            return;
        }
        LastFetchStatus = RemoteFetchStatus.Pending;
        var url = _url;
        // the limit runs from the call, not from when a pool thread first takes the work, so the main loop's
        // wait below always outlasts the exchange however busy the pool is
        var limit = new CancellationTokenSource(_timeout);
        var work = Task.Run(async () =>
        {
            using (limit)
            {
                var (values, failure) = await FetchValuesAsync(url, limit).ConfigureAwait(false);
                _mainLoop.Post(() => Completed(values, failure, onComplete));
            }
        });
        // the exchange stops itself at the limit; a little more covers the hand-over to the main loop
        _mainLoop.Track(work, _timeout + TimeSpan.FromSeconds(2));
    }

    private void Completed(Dictionary<string, string>? values, string? failure, Action onComplete)
    {
        if (values is not null)
        {
            _fetched = values;
            LastFetchStatus = RemoteFetchStatus.Success;
            LastFailure = null;
            Log.Debug($"remote config: {values.Count} values fetched from {DesktopSettings.Describe(_url!)}");
        }
        else
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            LastFailure = failure;
            Log.Error($"remote config: the fetch from {DesktopSettings.Describe(_url!)} failed ({failure}); stored values apply");
        }
        onComplete();
    }

    public void Activate(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
        onComplete();
    }

    public string GetValue(string key) => _active.TryGetValue(key, out var value) ? value : "";

    private async Task<(Dictionary<string, string>? Values, string? Failure)> FetchValuesAsync(Uri url, CancellationTokenSource limit)
    {
        try
        {
            var current = url;
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                request.Headers.Accept.ParseAdd("application/json");
                using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (code is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (next.Scheme != url.Scheme)
                    {
                        return (null, $"redirected to another scheme ({next.Scheme})");
                    }
                    if (redirects >= MAX_REDIRECTS)
                    {
                        return (null, "too many redirects");
                    }
                    current = next;
                    continue;
                }
                if (code is < 200 or >= 300)
                {
                    return (null, $"HTTP {code}");
                }
                if (response.Content.Headers.ContentLength is > MAX_BODY_BYTES)
                {
                    return (null, $"the body is larger than {MAX_BODY_BYTES} bytes");
                }
                var body = await ReadLimitedAsync(response.Content, limit.Token).ConfigureAwait(false);
                if (body is null)
                {
                    return (null, $"the body is larger than {MAX_BODY_BYTES} bytes");
                }
                return Parse(body);
            }
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return (null, $"no answer within {_timeout.TotalSeconds} s");
        }
        catch (HttpRequestException e)
        {
            return (null, e.Message);
        }
        catch (IOException e)
        {
            return (null, e.Message);
        }
    }

    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[MAX_BODY_BYTES + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer[..length];
            }
            length += n;
        }
        return null;
    }

    /// <summary>The values of a body that is a JSON object of texts; a failure naming what is wrong otherwise.</summary>
    internal static (Dictionary<string, string>? Values, string? Failure) Parse(byte[] body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, "the body is not a JSON object");
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    return (null, "a value is not a text");
                }
                values[member.Name] = member.Value.GetString()!;
            }
            return (values, null);
        }
        catch (JsonException)
        {
            return (null, "the body is not JSON");
        }
    }

    public void Dispose() => _http.Dispose();
}
