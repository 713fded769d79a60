using System.Globalization;
using System.Text;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// Sends the game's log lines to "marchline.log" in the data directory and to the standard error. The log of
/// the previous launch is kept as "marchline.log.1". Lines may come from worker threads, so writes are locked.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FILE_NAME = "marchline.log";
    public const string PREVIOUS_SUFFIX = ".1";

    private readonly Lock _lock = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter? _stderr;
    private readonly StringBuilder _line = new(256);
    private readonly Action<LogLevel, string>? _previousSink;
    private readonly Action<LogLevel, string> _sink;

    /// <summary>Opens the log in <paramref name="dataDirectory"/> and makes it the sink of <see cref="Log"/>.</summary>
    public DesktopLog(string dataDirectory, bool toStderr = true)
    {
        _stderr = toStderr ? Console.Error : null;
        Path = System.IO.Path.Combine(dataDirectory, FILE_NAME);
        try
        {
            if (File.Exists(Path))
            {
                File.Move(Path, Path + PREVIOUS_SUFFIX, overwrite: true);
            }
            // Lines are few (nothing logs every frame), so each goes to the disk at once: a crash loses none.
            _file = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e)
        {
            // The game runs without its log file rather than not at all.
            _stderr?.WriteLine($"log: could not open {Path} ({e.GetType().Name}: {e.Message}); logging to the standard error only");
            _file = null;
        }
        _previousSink = Log.Sink;
        _sink = Write;
        Log.Sink = _sink;
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _line.Clear();
            _line.Append(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture));
            _line.Append(level == LogLevel.Error ? " error " : " debug ");
            _line.Append(message);
            try
            {
                _file?.WriteLine(_line);
            }
            catch (Exception)
            {
                // A full disk must not stop the game; the standard error still has the line.
            }
            _stderr?.WriteLine(_line);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (Log.Sink == _sink)
            {
                Log.Sink = _previousSink;
            }
            try
            {
                _file?.Dispose();
            }
            catch (Exception)
            {
                // As in Write.
            }
        }
    }
}
