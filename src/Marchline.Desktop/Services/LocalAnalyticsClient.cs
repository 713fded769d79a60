using System.Text;
using System.Text.Json;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Analytics kept on this machine: each event is appended to "events.jsonl" in the data directory as one
/// JSON object per line, {"name":…,"time":…} with the UTC time in round-trip form. Nothing is sent anywhere.
/// A failed write is logged through the client's log and dropped; no call throws towards the game.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FILE_NAME = "events.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly IClock _clock;
    private readonly CloudLog _log;
    private readonly MemoryStream _buffer = new(256);

    public LocalAnalyticsClient(string dataDirectory, IClock clock, CloudLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.Combine(dataDirectory, FILE_NAME);
        _clock = clock;
        _log = log;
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
        try
        {
            Append(Line(name, _clock.UtcNow));
        }
        catch (Exception e)
        {
            _log.Write(CloudLogLevel.Error, $"analytics: could not write the event \"{name}\" to {Path} ({e.GetType().Name}: {e.Message})");
        }
    }

    private byte[] Line(string name, DateTime utc)
    {
        _buffer.SetLength(0);
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteString("time", DateTime.SpecifyKind(utc, DateTimeKind.Utc));
            writer.WriteEndObject();
        }
        _buffer.WriteByte((byte)'\n');
        return _buffer.ToArray();
    }

    private void Append(byte[] line)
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
        file.Write(line);
        file.Flush();
    }
}
