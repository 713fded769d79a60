using System.Text;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>File access under the persistent data directory, through <see cref="Platform.FileSystem"/>.</summary>
public static class FileHelper
{
    public static string GetWritablePath(string relativeFilePath) =>
        Platform.FileSystem.PersistentDataPath + Path.DirectorySeparatorChar + relativeFilePath;

    /// <summary>
    /// Writes the bytes in place of the file, atomically, keeping the previous file as "name.bak". Returns the
    /// full path, or none for an empty path or a failed write (the old file then stays as it was).
    /// </summary>
    public static string? SaveFile(byte[] bytes, string filePath, bool isAbsolutePath)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            return null;
        }
        string fullPath = isAbsolutePath ? filePath : GetWritablePath(filePath);
        return SafeFile.Write(Platform.FileSystem, fullPath, bytes) ? fullPath : null;
    }

    /// <summary>All bytes of the file, or none for an empty path, a missing file or a failed read.</summary>
    public static byte[]? LoadFile(string filePath, bool isAbsolutePath)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            return null;
        }
        string fullPath = isAbsolutePath ? filePath : GetWritablePath(filePath);
        IFileSystem fileSystem = Platform.FileSystem;
        try
        {
            return fileSystem.Exists(fullPath) ? fileSystem.ReadAllBytes(fullPath) : null;
        }
        catch (Exception e)
        {
            Log.Error($"Could not read {fullPath} ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    /// <summary>
    /// The content as UTF-8, saved by <see cref="SaveFile"/>. There is no encrypted form: a non-empty password
    /// writes nothing and returns none rather than storing in the clear what was meant to be protected.
    /// </summary>
    public static string? SaveFileWithPassword(string content, string filePath, string password, bool isAbsolutePath)
    {
        if (!string.IsNullOrEmpty(password))
        {
            Log.Error($"Encrypted files are not supported; {filePath} was not written");
            return null;
        }
        return SaveFile(Encoding.UTF8.GetBytes(content), filePath, isAbsolutePath);
    }

    /// <summary>The file read as UTF-8 text; none when it is missing (or a password is given, see <see cref="SaveFileWithPassword"/>).</summary>
    public static string? LoadFileWithPassword(string filePath, string password, bool isAbsolutePath)
    {
        if (!string.IsNullOrEmpty(password))
        {
            Log.Error($"Encrypted files are not supported; {filePath} was not read");
            return null;
        }
        byte[]? bytes = LoadFile(filePath, isAbsolutePath);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }
}
