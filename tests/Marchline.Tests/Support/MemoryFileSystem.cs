/*
 * Keeps each file as an entry in one dictionary, keyed by the path that Full makes absolute, so
 * "a.txt" and "/data/a.txt" are the same file.
 */
using Marchline.Game;

namespace Marchline.Tests;

/// <summary>Files in memory; counts the saves that reach the save file.</summary>
internal sealed class MemoryFileSystem : IFileSystem
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public string PersistentDataPath => "/data";

    private static string Full(string path) => path.StartsWith('/') ? path : "/data/" + path;

    public bool Exists(string path) => _files.ContainsKey(Full(path));

    public byte[] ReadAllBytes(string path) => _files.TryGetValue(Full(path), out var b) ? b : throw new FileNotFoundException(path);

    /// <summary>
    /// Stores the caller's array itself, not a copy, so a later change to that array changes the
    /// file.
    /// </summary>
    public void WriteAllBytes(string path, byte[] bytes) => _files[Full(path)] = bytes;

    public void CreateDirectory(string path)
    {
    }

    public void WriteAndFlush(string path, byte[] bytes) => _files[Full(path)] = bytes;

    public void Replace(string sourcePath, string destinationPath, string? backupPath)
    {
        var dest = Full(destinationPath);
        // The old bytes must be kept before the next assignment overwrites them; a first save has
        // none, so no backup appears.
        if (backupPath is not null && _files.TryGetValue(dest, out var old))
        {
            _files[Full(backupPath)] = old;
        }
        _files[dest] = _files[Full(sourcePath)];
        _files.Remove(Full(sourcePath));
        // Only a Replace onto the save name counts; direct writes leave Saves unchanged.
        if (dest.EndsWith(DataGameSave.DATA_LOCAL_NAME, StringComparison.Ordinal))
        {
            Saves++;
        }
    }

    public void MoveAside(string path, string newPath)
    {
        _files[Full(newPath)] = _files[Full(path)];
        _files.Remove(Full(path));
    }
}
