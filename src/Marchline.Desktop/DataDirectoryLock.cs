using System.Globalization;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>
/// One copy of the game (or of a tool that writes the save) per data directory. The lock is the operating
/// system's own lock on "marchline.lock" (a file opened with no sharing), so it goes with its process however
/// that ends, a crash or a kill included; "marchline.pid" beside it names the holder for the refusal message.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string LOCK_FILE = "marchline.lock";
    public const string PID_FILE = "marchline.pid";

    private readonly FileStream? _stream;

    private DataDirectoryLock(string directory, FileStream? stream)
    {
        Directory = directory;
        _stream = stream;
    }

    public string Directory { get; }

    /// <summary>False when the directory could not hold a lock file (read-only): nothing can be saved there anyway.</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>. Throws <see cref="UnusableDirectoryException"/>, having
    /// written nothing, when another process holds it.
    /// </summary>
    public static DataDirectoryLock Acquire(string directory)
    {
        string lockPath = Path.Combine(directory, LOCK_FILE);
        FileStream stream;
        try
        {
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"data directory {directory}: no lock file could be made ({e.Message}); saves will fail too");
            return new DataDirectoryLock(directory, null);
        }
        catch (IOException e) when (File.Exists(lockPath))
        {
            string holder = ReadHolder(directory);
            throw new UnusableDirectoryException(
                $"another copy of Marchline{holder} is using the data directory {directory}; close it first, or pass --data-dir DIR ({e.Message})");
        }
        catch (IOException e)
        {
            Log.Error($"data directory {directory}: no lock file could be made ({e.Message}); saves will fail too");
            return new DataDirectoryLock(directory, null);
        }
        try
        {
            File.WriteAllText(Path.Combine(directory, PID_FILE), Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // only the refusal message of a second copy reads it
        }
        return new DataDirectoryLock(directory, stream);
    }

    private static string ReadHolder(string directory)
    {
        try
        {
            string text = File.ReadAllText(Path.Combine(directory, PID_FILE)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $" (process {pid})" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    public void Dispose() => _stream?.Dispose();
}
