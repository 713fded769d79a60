using System.Text.Json;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Analytics kept on this machine: each event is appended to "events.jsonl" in the data directory as one
/// JSON object per line, {"name":…,"time":…} with the UTC time in round-trip form. Nothing is sent anywhere.
/// A failed write is logged through the client's log and dropped; no call throws towards the game.
/// A client made for the game writes off the frame loop: an event's name and time are queued and a pool thread
/// appends them in the order they came; <see cref="Flush"/> waits for it.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FILE_NAME = "events.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly IClock _clock;
    private readonly CloudLog _log;
    private readonly bool _background;
    // the writer's own: only one write runs at a time
    private readonly MemoryStream _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    // guards the queue and the hand-over flags
    private readonly object _gate = new();
    private readonly PoolWriter? _writer;
    private Event[] _queued = new Event[16];
    private Event[] _writingNow = new Event[16];
    private readonly Event[] _one = new Event[1];
    private int _queuedCount;
    private bool _lastFailed;

    private readonly record struct Event(string Name, DateTime Utc);

    /// <param name="background">True: events are written on a pool thread (the game); false: before <see cref="LogEvent"/> returns.</param>
    public LocalAnalyticsClient(string dataDirectory, IClock clock, CloudLog log, bool background = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.Combine(dataDirectory, FILE_NAME);
        _clock = clock;
        _log = log;
        _background = background;
        _json = new Utf8JsonWriter(_buffer, WriterOptions);
        // the writer logs into the game that made the client
        _writer = background ? new PoolWriter(_gate, () => _queuedCount > 0, WriteQueued) : null;
    }

    public string Path { get; }

    /// <summary>Events are recorded only while collection is on; it is on until the game says otherwise.</summary>
    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>Kept for the session; the local log records only names and times.</summary>
    public string? UserId { get; private set; }

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetUserId(string userId) => UserId = userId;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _log.Write(CloudLogLevel.Warning, "analytics: an event without a name was dropped");
            return;
        }
        if (!CollectionEnabled)
        {
            return;
        }
        var e = new Event(name, _clock.UtcNow);
        if (!_background)
        {
            _one[0] = e;
            _lastFailed = !Append(_one, 1);
            return;
        }
        lock (_gate)
        {
            if (_queuedCount == _queued.Length)
            {
                Array.Resize(ref _queued, _queued.Length * 2);
            }
            _queued[_queuedCount++] = e;
            _writer!.Wake();
        }
    }

    /// <summary>Waits for the events handed over so far; false when the last write failed (its failure was logged).</summary>
    public bool Flush()
    {
        _writer?.Wait();
        lock (_gate)
        {
            return !_lastFailed;
        }
    }

    // on the pool thread: what was queued, in order
    private void WriteQueued()
    {
        int count;
        lock (_gate)
        {
            (_queued, _writingNow) = (_writingNow, _queued);
            count = _queuedCount;
            _queuedCount = 0;
        }
        bool written = Append(_writingNow, count);
        Array.Clear(_writingNow, 0, count);
        lock (_gate)
        {
            _lastFailed = !written;
        }
    }

    // one opening of the file for the events given; a failure is logged once for them all
    private bool Append(Event[] events, int count)
    {
        try
        {
            using var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A line cut short by a crash would swallow the next event; start it on a line of its own.
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n')
                {
                    file.WriteByte((byte)'\n');
                }
            }
            file.Seek(0, SeekOrigin.End);
            _buffer.SetLength(0);
            for (int i = 0; i < count; i++)
            {
                AddLine(events[i]);
            }
            file.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
            file.Flush();
            return true;
        }
        catch (Exception ex)
        {
            string what = count == 1 ? $"the event \"{events[0].Name}\"" : $"{count} events (the first \"{events[0].Name}\")";
            _log.Write(CloudLogLevel.Error, $"analytics: could not write {what} to {Path} ({ex.GetType().Name}: {ex.Message})");
            return false;
        }
    }

    private void AddLine(Event e)
    {
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("name", e.Name);
        _json.WriteString("time", DateTime.SpecifyKind(e.Utc, DateTimeKind.Utc));
        _json.WriteEndObject();
        _json.Flush();
        _buffer.WriteByte((byte)'\n');
    }
}
