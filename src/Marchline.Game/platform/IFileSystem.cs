namespace Marchline.Game;

/// <summary>
/// Files under the persistent data directory. Paths are full paths; a relative one is taken from
/// <see cref="PersistentDataPath"/>. Every operation throws on failure; callers log and fall back.
/// </summary>
public interface IFileSystem
{
    /// <summary>The persistent data directory (no trailing separator).</summary>
    string PersistentDataPath { get; }

    /// <summary>True when a file (not a directory) is at the path.</summary>
    bool Exists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Plain write, replacing any file. Not safe against a crash; saves use <see cref="SafeFile"/>.</summary>
    void WriteAllBytes(string path, byte[] bytes);

    /// <summary>Creates the directory and its parents; nothing when it exists.</summary>
    void CreateDirectory(string path);

    /// <summary>Writes the bytes to a (temporary) file and flushes them to the disk before returning.</summary>
    void WriteAndFlush(string path, byte[] bytes);

    /// <summary>
    /// Puts <paramref name="sourcePath"/> in the place of <paramref name="destinationPath"/> in one step, so the
    /// destination is always either the old or the new file. When the destination exists and a backup path is
    /// given, the old destination becomes the backup (replacing the previous backup).
    /// </summary>
    void Replace(string sourcePath, string destinationPath, string? backupPath);

    /// <summary>Renames a file; throws <see cref="IOException"/> when <paramref name="newPath"/> exists (never overwrites).</summary>
    void MoveAside(string path, string newPath);
}
