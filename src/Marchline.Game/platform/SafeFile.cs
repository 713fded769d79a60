using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>How <see cref="SafeFile.Load"/> found its file.</summary>
public enum SafeLoadResult
{
    /// <summary>The file was read and accepted.</summary>
    Loaded,

    /// <summary>The file was missing or damaged; its backup was accepted and put back in its place.</summary>
    RestoredFromBackup,

    /// <summary>Neither the file nor its backup exists: a first start.</summary>
    Missing,

    /// <summary>The file or its backup existed but none could be used; damaged ones were set aside.</summary>
    Damaged,
}

/// <summary>
/// Writes that a crash or a kill cannot tear, and reads that never lose a damaged file. A write goes to
/// "name.tmp", is flushed to the disk and then takes the place of "name" in one rename, the previous "name"
/// staying as "name.bak". A read that finds "name" damaged renames it to "name.damaged-TIME" (never over
/// another file) and falls back to the backup.
/// </summary>
public static class SafeFile
{
    public const string TEMP_SUFFIX = ".tmp";
    public const string BACKUP_SUFFIX = ".bak";
    public const string DAMAGED_MARK = ".damaged-";

    // Enough for a burst of damaged files within one second; past it we log and leave the file in place.
    private const int MAX_ASIDE_ATTEMPTS = 1000;

    public static string BackupPath(string path) => path + BACKUP_SUFFIX;

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with the bytes, all or nothing. On failure the old file is
    /// left as it was, the failure is logged and false is returned. With <paramref name="keepBackup"/> false the
    /// old file is not made the backup (the backup stays as it was).
    /// </summary>
    public static bool Write(IFileSystem fileSystem, string path, byte[] bytes, bool keepBackup = true)
    {
        try
        {
            string? directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                fileSystem.CreateDirectory(directory);
            }
            string temp = path + TEMP_SUFFIX;
            fileSystem.WriteAndFlush(temp, bytes);
            fileSystem.Replace(temp, path, keepBackup ? BackupPath(path) : null);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not write {path} ({e.GetType().Name}: {e.Message}); the previous file is unchanged");
            return false;
        }
    }

    /// <summary>
    /// Reads the file, or its backup when the file is missing or damaged. <paramref name="parse"/> turns bytes
    /// into a value; it may throw or return none to reject them. A rejected file is set aside under a new name;
    /// a backup that is used is written back as the file. Returns none when neither could be used.
    /// </summary>
    public static T? Load<T>(IFileSystem fileSystem, string path, Func<byte[], T?> parse, IClock clock, out SafeLoadResult result)
        where T : class
    {
        bool fileExists = SafeExists(fileSystem, path);
        if (fileExists)
        {
            if (TryRead(fileSystem, path, parse, out T? value, out _, out string problem))
            {
                result = SafeLoadResult.Loaded;
                return value;
            }
            Log.Error($"{path} is damaged ({problem})");
            SetAside(fileSystem, path, clock);
        }

        string backup = BackupPath(path);
        bool backupExists = SafeExists(fileSystem, backup);
        if (backupExists)
        {
            if (TryRead(fileSystem, backup, parse, out T? value, out byte[] bytes, out string problem))
            {
                Log.Debug(fileExists
                    ? $"{path} was restored from its backup"
                    : $"{path} was missing and was restored from its backup");
                // Put the good copy back so the file exists again even if we stop before the next save.
                Write(fileSystem, path, bytes);
                result = SafeLoadResult.RestoredFromBackup;
                return value;
            }
            Log.Error($"{backup} is damaged ({problem})");
            SetAside(fileSystem, backup, clock);
        }

        result = fileExists || backupExists ? SafeLoadResult.Damaged : SafeLoadResult.Missing;
        return null;
    }

    /// <summary>
    /// What <see cref="Load"/> would return, with nothing set aside, put back or logged: for a read made before the
    /// game may write into the data directory. <paramref name="result"/> is what Load would find; when it is not
    /// <see cref="SafeLoadResult.Loaded"/> or <see cref="SafeLoadResult.Missing"/>, a later Load does the repairs.
    /// </summary>
    public static T? Peek<T>(IFileSystem fileSystem, string path, Func<byte[], T?> parse, out SafeLoadResult result)
        where T : class
    {
        bool fileExists = SafeExists(fileSystem, path);
        if (fileExists && TryRead(fileSystem, path, parse, out T? value, out _, out _))
        {
            result = SafeLoadResult.Loaded;
            return value;
        }
        string backup = BackupPath(path);
        bool backupExists = SafeExists(fileSystem, backup);
        if (backupExists && TryRead(fileSystem, backup, parse, out T? restored, out _, out _))
        {
            result = SafeLoadResult.RestoredFromBackup;
            return restored;
        }
        result = fileExists || backupExists ? SafeLoadResult.Damaged : SafeLoadResult.Missing;
        return null;
    }

    /// <summary>
    /// Renames a damaged file to "name.damaged-yyyyMMdd-HHmmss" (with "-2", "-3", ... when taken). Returns the
    /// new path, or none (logged) when it could not be moved.
    /// </summary>
    public static string? SetAside(IFileSystem fileSystem, string path, IClock clock)
    {
        string stem = path + DAMAGED_MARK + clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt <= MAX_ASIDE_ATTEMPTS; attempt++)
        {
            string candidate = attempt == 1 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            try
            {
                if (fileSystem.Exists(candidate))
                {
                    continue;
                }
                fileSystem.MoveAside(path, candidate);
                Log.Error($"The damaged file was kept as {candidate}");
                return candidate;
            }
            catch (IOException) when (fileSystem.Exists(candidate))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e)
            {
                Log.Error($"Could not set {path} aside ({e.GetType().Name}: {e.Message})");
                return null;
            }
        }
        Log.Error($"Could not set {path} aside: no free name after {MAX_ASIDE_ATTEMPTS} tries");
        return null;
    }

    private static bool TryRead<T>(IFileSystem fileSystem, string path, Func<byte[], T?> parse, out T? value, out byte[] bytes, out string problem)
        where T : class
    {
        value = null;
        bytes = [];
        try
        {
            bytes = fileSystem.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            problem = $"unreadable: {e.GetType().Name}: {e.Message}";
            return false;
        }
        if (bytes.Length == 0)
        {
            problem = "empty";
            return false;
        }
        try
        {
            value = parse(bytes);
        }
        catch (Exception e)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
        problem = value is null ? "holds null" : "";
        return value is not null;
    }

    private static bool SafeExists(IFileSystem fileSystem, string path)
    {
        try
        {
            return fileSystem.Exists(path);
        }
        catch (Exception e)
        {
            // Unknown counts as present, so that a first-start save never goes over a file we could not see.
            Log.Error($"Could not look for {path} ({e.GetType().Name}: {e.Message})");
            return true;
        }
    }
}
