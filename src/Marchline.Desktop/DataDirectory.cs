namespace Marchline.Desktop;

/// <summary>Where saves, preferences and logs live: the user's data directory under "Marchline", or the one given.</summary>
public static class DataDirectory
{
    public const string APP_FOLDER_NAME = "Marchline";

    public const string TEMPORARY_PREFIX = "marchline-";

    /// <summary>
    /// The data directory, created when missing: <paramref name="dataDirOption"/> when given, else the user's own.
    /// Throws <see cref="UnusableDirectoryException"/> when there is none to find or it cannot be made.
    /// </summary>
    public static string Resolve(string? dataDirOption)
    {
        string directory;
        try
        {
            directory = string.IsNullOrEmpty(dataDirOption)
                ? Path.Combine(UserDataRoot(), APP_FOLDER_NAME)
                : Path.GetFullPath(dataDirOption);
        }
        catch (UnusableDirectoryException)
        {
            throw;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            throw new UnusableDirectoryException($"the data directory \"{dataDirOption}\" is not a usable path ({e.Message}); pass --data-dir DIR", UnusableDirectoryException.USAGE);
        }
        if (File.Exists(directory))
        {
            throw new UnusableDirectoryException($"the data directory {directory} is a file; pass --data-dir with a directory",
                string.IsNullOrEmpty(dataDirOption) ? UnusableDirectoryException.FAILURE : UnusableDirectoryException.USAGE);
        }
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UnusableDirectoryException($"cannot create the data directory {directory} ({e.Message}); pass --data-dir with a directory you can write to");
        }
        return directory;
    }

    /// <summary>Throws <see cref="UnusableDirectoryException"/> unless a file can be made in <paramref name="directory"/>.</summary>
    public static void RequireWritable(string directory)
    {
        if (WhyNotWritable(directory) is { } why)
        {
            throw new UnusableDirectoryException($"cannot write to the data directory {directory} ({why}); pass --data-dir with a directory you can write to");
        }
    }

    /// <summary>Why no file can be made in <paramref name="directory"/>, or none when one can.</summary>
    public static string? WhyNotWritable(string directory)
    {
        string probe = Path.Combine(directory, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>A new empty directory under the system's temporary folder, for a tool that must not touch the player's.</summary>
    public static string CreateTemporary(string tool)
    {
        string directory = Path.Combine(Path.GetTempPath(), TEMPORARY_PREFIX + tool + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UnusableDirectoryException($"cannot create a temporary data directory {directory} ({e.Message}); pass --data-dir DIR");
        }
        return directory;
    }

    /// <summary>Removes a directory made by <see cref="CreateTemporary"/>; a leftover is harmless.</summary>
    public static void RemoveTemporary(string? directory)
    {
        if (directory is null)
        {
            return;
        }
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the system's temporary folder is cleaned in time
        }
    }

    /// <summary>The user's data directory of this operating system (without our folder).</summary>
    public static string UserDataRoot() => UserDataRoot(
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(),
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>
    /// Windows and macOS: their local application data folder. Elsewhere the XDG rule: $XDG_DATA_HOME when it
    /// is an absolute path (a relative one is ignored, as the rule says), else ~/.local/share.
    /// </summary>
    internal static string UserDataRoot(bool usesSystemFolder, Func<string, string?> environment, string home, string localApplicationData)
    {
        if (usesSystemFolder)
        {
            return string.IsNullOrEmpty(localApplicationData)
                ? throw new UnusableDirectoryException("the user's data folder is unknown; pass --data-dir DIR")
                : localApplicationData;
        }
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return xdg;
        }
        return string.IsNullOrEmpty(home)
            ? throw new UnusableDirectoryException("the home directory is unknown (HOME is not set); pass --data-dir DIR")
            : Path.Combine(home, ".local", "share");
    }
}
