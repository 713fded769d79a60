namespace Marchline.Desktop;

/// <summary>
/// The data directory a command works in, held for it by <see cref="DataDirectoryLock"/>: the one given, the
/// player's own, or (for a tool that plays) a fresh temporary one that is removed at the end.
/// </summary>
public sealed class DataSession : IDisposable
{
    private readonly DataDirectoryLock _lock;

    private DataSession(string path, DataDirectoryLock directoryLock, bool isTemporary)
    {
        Path = path;
        _lock = directoryLock;
        IsTemporary = isTemporary;
    }

    public string Path { get; }

    public bool IsTemporary { get; }

    /// <summary>
    /// Resolves and locks the data directory of <paramref name="options"/>; with <paramref name="tool"/> given and
    /// no "--data-dir", a temporary directory instead of the player's. <paramref name="requireWritable"/> refuses
    /// a directory where nothing can be written. Throws <see cref="UnusableDirectoryException"/>.
    /// </summary>
    public static DataSession Open(AppOptions options, string? tool = null, bool requireWritable = true)
    {
        ArgumentNullException.ThrowIfNull(options);
        bool temporary = tool is not null && options.DataDir is null;
        string path = temporary ? DataDirectory.CreateTemporary(tool!) : options.ResolveDataDirectory();
        try
        {
            if (requireWritable)
            {
                DataDirectory.RequireWritable(path);
            }
            return new DataSession(path, DataDirectoryLock.Acquire(path), temporary);
        }
        catch
        {
            if (temporary)
            {
                DataDirectory.RemoveTemporary(path);
            }
            throw;
        }
    }

    public void Dispose()
    {
        _lock.Dispose();
        if (IsTemporary)
        {
            DataDirectory.RemoveTemporary(Path);
        }
    }
}
