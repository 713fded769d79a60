using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>The real file system, rooted at the data directory; relative paths are taken from there.</summary>
public sealed class DesktopFileSystem : IFileSystem
{
    public DesktopFileSystem(string persistentDataPath)
    {
        PersistentDataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistentDataPath));
    }

    public string PersistentDataPath { get; }

    public bool Exists(string path) => File.Exists(Full(path));

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(Full(path));

    public void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(Full(path), bytes);

    public void CreateDirectory(string path) => Directory.CreateDirectory(Full(path));

    public void WriteAndFlush(string path, byte[] bytes)
    {
        using var stream = new FileStream(Full(path), FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string sourcePath, string destinationPath, string? backupPath)
    {
        string source = Full(sourcePath);
        string destination = Full(destinationPath);
        if (backupPath is not null && File.Exists(destination))
        {
            // Links the old file as the backup, then renames the new one over it: the destination never goes missing.
            File.Replace(source, destination, Full(backupPath), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(source, destination, overwrite: true);
        }
    }

    public void MoveAside(string path, string newPath) => File.Move(Full(path), Full(newPath), overwrite: false);

    private string Full(string path) => Path.GetFullPath(path, PersistentDataPath);
}
