using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marchline.Tests;

/// <summary>What the server answers to one request.</summary>
internal sealed record Answer(int Status, string Body = "", string ContentType = "application/json")
{
    public Dictionary<string, string> Headers { get; init; } = [];

    /// <summary>Sent as this many bytes of filler instead of <see cref="Body"/>.</summary>
    public long FillerBytes { get; init; }

    /// <summary>The body is sent without a length (chunked), so only the reader's own limit stops it.</summary>
    public bool Chunked { get; init; }

    /// <summary>The answer waits until the server stops (a server that never answers in time).</summary>
    public bool Stall { get; init; }

    public static Answer Json(string body) => new(200, body);
}

/// <summary>
/// An HTTP server in the test process on 127.0.0.1 at a port the system chose, answering each path as told and
/// noting every request. It stops when disposed, and by itself after two minutes at the latest.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly List<(string Path, string? Cookie)> _requests = [];
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(2));
    private readonly Task _loop;

    public LoopbackServer()
    {
        // the system picks a free port; HttpListener then takes it (again, should another process win the race)
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
        _stop.Token.Register(StopListening);
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The requests served so far: path and Cookie header.</summary>
    public IReadOnlyList<(string Path, string? Cookie)> Requests
    {
        get
        {
            lock (_requests)
            {
                return [.. _requests];
            }
        }
    }

    /// <summary>
    /// The requests once at least <paramref name="count"/> have come, or when the limit is up: a client that gave up
    /// waiting may have sent its request before the server, busy, took it in.
    /// </summary>
    public IReadOnlyList<(string Path, string? Cookie)> RequestsOnce(int count, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (_requests)
        {
            while (_requests.Count < count)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_requests, left))
                {
                    break;
                }
            }
            return [.. _requests];
        }
    }

    public void Answer(string path, Answer answer)
    {
        lock (_answers)
        {
            _answers[path] = answer;
        }
    }

    /// <summary>A port nothing listens on.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Reply(context));
        }
    }

    private async Task Reply(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        lock (_requests)
        {
            _requests.Add((path, context.Request.Headers["Cookie"]));
            Monitor.PulseAll(_requests);
        }
        Answer? answer;
        lock (_answers)
        {
            _answers.TryGetValue(path, out answer);
        }
        answer ??= new Answer(404, "{}");
        var response = context.Response;
        try
        {
            if (answer.Stall)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false);
            }
            response.StatusCode = answer.Status;
            response.ContentType = answer.ContentType;
            foreach (var (name, value) in answer.Headers)
            {
                response.Headers[name] = value;
            }
            if (answer.FillerBytes > 0)
            {
                response.SendChunked = answer.Chunked;
                if (!answer.Chunked)
                {
                    response.ContentLength64 = answer.FillerBytes;
                }
                var block = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                for (long sent = 0; sent < answer.FillerBytes && !_stop.IsCancellationRequested; sent += block.Length)
                {
                    int n = (int)Math.Min(block.Length, answer.FillerBytes - sent);
                    await response.OutputStream.WriteAsync(block.AsMemory(0, n), _stop.Token).ConfigureAwait(false);
                }
            }
            else
            {
                var bytes = Encoding.UTF8.GetBytes(answer.Body);
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes, _stop.Token).ConfigureAwait(false);
            }
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // the client hung up (its limit) or the server is stopping
            try
            {
                response.Abort();
            }
            catch (Exception)
            {
            }
        }
    }

    // stopping, like closing, may find the port taken by another process by now: it has stopped either way
    private void StopListening()
    {
        try
        {
            _listener.Stop();
        }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Close();
        }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException)
        {
            // stopped already: closing asks for the port once more, and another process may have it by now
        }
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
