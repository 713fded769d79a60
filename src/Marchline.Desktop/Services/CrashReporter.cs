using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// The desktop's crash reporter. It keeps the last <see cref="LOG_LINES"/> log lines; when an exception escapes
/// the main loop (or any thread) it writes "crashes/crash-yyyyMMdd-HHmmss.json" in the data directory (time,
/// version, system, the exception with its stack, those lines), tries to save the game as closing does, and the
/// game exits with <see cref="EXIT_CRASHED"/>. Known secrets are blanked out of everything it writes. The next
/// launch logs that a report is waiting, and where.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    public const string DIRECTORY = "crashes";
    public const string PREFIX = "crash-";
    /// <summary>The reports a launch has named already, one file name a line.</summary>
    public const string SEEN_FILE = "reported";
    public const int LOG_LINES = 200;
    public const int EXIT_CRASHED = 3;
    public const string REDACTED = "[secret]";

    /// <summary>How long a crash on another thread waits for the main loop to save before it saves by itself.</summary>
    public static readonly TimeSpan SaveHandOver = TimeSpan.FromSeconds(3);


    private readonly string _directory;
    private readonly Lock _lock = new();
    private readonly string[] _lines = new string[LOG_LINES];
    private readonly List<string> _secrets = [];
    private readonly Action<LogLevel, string>? _previousSink;
    private readonly Action<LogLevel, string> _sink;
    private readonly UnhandledExceptionEventHandler _onUnhandled;
    private int _next;
    private int _count;
    private int _crashed;
    private Action? _save;
    private MainLoopQueue? _mainLoop;
    private bool _disposed;

    /// <summary>Starts keeping the log's lines and watching every thread for an exception nothing caught.</summary>
    public CrashReporter(string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        _directory = Path.Combine(dataDirectory, DIRECTORY);
        _previousSink = Log.Sink;
        _sink = Keep;
        Log.Sink = _sink;
        _onUnhandled = OnUnhandled;
        AppDomain.CurrentDomain.UnhandledException += _onUnhandled;
    }

    /// <summary>Where reports are written.</summary>
    public string Directory => _directory;

    /// <summary>
    /// The game is up: <paramref name="save"/> saves it as closing does (on the main loop, which
    /// <paramref name="mainLoop"/> reaches from other threads).
    /// </summary>
    public void Attach(Action save, MainLoopQueue mainLoop)
    {
        _save = save ?? throw new ArgumentNullException(nameof(save));
        _mainLoop = mainLoop ?? throw new ArgumentNullException(nameof(mainLoop));
    }

    /// <summary>A text that must never appear in a report (a key, a token).</summary>
    public void AddSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return;
        }
        lock (_lock)
        {
            _secrets.Add(secret);
        }
    }

    /// <summary>Logs the reports written since the last launch that reported them, with where they are.</summary>
    public void ReportWaiting()
    {
        try
        {
            if (!System.IO.Directory.Exists(_directory))
            {
                return;
            }
            string seenPath = Path.Combine(_directory, SEEN_FILE);
            var seen = new HashSet<string>(File.Exists(seenPath) ? File.ReadAllLines(seenPath) : [], StringComparer.Ordinal);
            var waiting = System.IO.Directory.GetFiles(_directory, PREFIX + "*.json")
                .Where(f => !seen.Contains(Path.GetFileName(f)))
                .Order(StringComparer.Ordinal)
                .ToList();
            if (waiting.Count == 0)
            {
                return;
            }
            Log.Error(waiting.Count == 1
                ? $"a crash report is waiting: {waiting[0]}"
                : $"{waiting.Count} crash reports are waiting in {_directory}; the latest is {waiting[^1]}");
            File.AppendAllLines(seenPath, waiting.Select(Path.GetFileName)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not look for crash reports in {_directory} ({e.Message})");
        }
    }

    /// <summary>A crash has been reported (on the main loop or on another thread).</summary>
    public bool HasCrashed => Volatile.Read(ref _crashed) != 0;

    /// <summary>
    /// An exception escaped the main loop: the report is written, the game saved as closing does, and the exit
    /// code for a crash returned.
    /// </summary>
    public int Crash(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Interlocked.Exchange(ref _crashed, 1) != 0)
        {
            return EXIT_CRASHED;
        }
        Write(exception, "main");
        TrySave();
        return EXIT_CRASHED;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        if (Interlocked.Exchange(ref _crashed, 1) != 0)
        {
            return;
        }
        var exception = args.ExceptionObject as Exception ?? new InvalidOperationException(Convert.ToString(args.ExceptionObject, CultureInfo.InvariantCulture));
        Write(exception, Thread.CurrentThread.Name ?? "worker " + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture));
        SaveFromAnotherThread();
        Environment.Exit(EXIT_CRASHED);
    }

    // the main loop owns the game's state: it saves when it can; a loop that does not answer is passed by
    private void SaveFromAnotherThread()
    {
        var mainLoop = _mainLoop;
        if (mainLoop is null || _save is null)
        {
            return;
        }
        using var saved = new ManualResetEventSlim();
        mainLoop.Post(() =>
        {
            TrySave();
            saved.Set();
        });
        if (!saved.Wait(SaveHandOver))
        {
            Log.Error("the main loop did not answer; saving from the crashed thread");
            TrySave();
        }
    }

    private void TrySave()
    {
        var save = Interlocked.Exchange(ref _save, null);
        if (save is null)
        {
            return;
        }
        try
        {
            save();
            Log.Debug("crash: the game was saved");
        }
        catch (Exception e)
        {
            Log.Error($"crash: the game could not be saved ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Writes the report for <paramref name="exception"/>; its path, or none when it could not be written.</summary>
    public string? Write(Exception exception, string thread)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var now = DateTime.UtcNow;
        try
        {
            System.IO.Directory.CreateDirectory(_directory);
            string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(_directory, PREFIX + stamp + ".json");
            for (int n = 2; File.Exists(path); n++)
            {
                // "_" sorts after ".", so a second report of the same second lists after the first
                path = Path.Combine(_directory, PREFIX + stamp + "_" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            }
            string json = Scrub(Report(now, exception, thread));
            string temp = path + ".tmp";
            File.WriteAllText(temp, json + "\n", new UTF8Encoding(false));
            File.Move(temp, path);
            Log.Error($"the game crashed ({exception.GetType().Name}); report written to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the game crashed ({exception.GetType().Name}); the report could not be written ({e.Message})");
            return null;
        }
    }

    // written member by member: no reflection, so the report is written however the build was published
    private string Report(DateTime now, Exception exception, string thread)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("time", now.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("version", DesktopDeviceInfo.Version);
            json.WriteString("os", RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture);
            json.WriteString("runtime", RuntimeInformation.FrameworkDescription);
            json.WriteString("thread", thread);
            json.WritePropertyName("exception");
            Describe(json, exception, 0);
            json.WriteStartArray("log");
            foreach (string line in RecentLines())
            {
                json.WriteStringValue(line);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Describe(Utf8JsonWriter json, Exception e, int depth)
    {
        json.WriteStartObject();
        json.WriteString("type", e.GetType().FullName);
        json.WriteString("message", e.Message);
        json.WriteString("stackTrace", e.StackTrace);
        if (e.InnerException is { } inner && depth < 8)
        {
            json.WritePropertyName("inner");
            Describe(json, inner, depth + 1);
        }
        json.WriteEndObject();
    }

    /// <summary>The kept log lines, oldest first.</summary>
    public List<string> RecentLines()
    {
        lock (_lock)
        {
            var lines = new List<string>(_count);
            int start = (_next - _count + LOG_LINES) % LOG_LINES;
            for (int i = 0; i < _count; i++)
            {
                lines.Add(_lines[(start + i) % LOG_LINES]);
            }
            return lines;
        }
    }

    private string Scrub(string text)
    {
        lock (_lock)
        {
            foreach (string secret in _secrets)
            {
                text = text.Replace(secret, REDACTED, StringComparison.Ordinal);
                // the same text as JSON writes it, should it hold characters that JSON escapes
                string encoded = JsonEncodedText.Encode(secret).ToString();
                text = text.Replace(encoded, REDACTED, StringComparison.Ordinal);
            }
        }
        return text;
    }

    private void Keep(LogLevel level, string message)
    {
        lock (_lock)
        {
            _lines[_next] = (level == LogLevel.Error ? "error " : "debug ") + message;
            _next = (_next + 1) % LOG_LINES;
            if (_count < LOG_LINES)
            {
                _count++;
            }
        }
        _previousSink?.Invoke(level, message);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        AppDomain.CurrentDomain.UnhandledException -= _onUnhandled;
        if (Log.Sink == _sink)
        {
            Log.Sink = _previousSink;
        }
    }
}
