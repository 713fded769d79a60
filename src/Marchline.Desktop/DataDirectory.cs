namespace Marchline.Desktop;

/// <summary>Where saves, preferences and logs live: the user's data directory under "Marchline", or the one given.</summary>
public static class DataDirectory
{
    public const string APP_FOLDER_NAME = "Marchline";

    /// <summary>The data directory, created when missing: <paramref name="dataDirOption"/> when given, else the user's own.</summary>
    public static string Resolve(string? dataDirOption)
    {
        string directory = string.IsNullOrEmpty(dataDirOption)
            ? Path.Combine(UserDataRoot(), APP_FOLDER_NAME)
            : Path.GetFullPath(dataDirOption);
        Directory.CreateDirectory(directory);
        return directory;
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
                ? throw new InvalidOperationException("The user's data folder is unknown; pass --data-dir DIR")
                : localApplicationData;
        }
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return xdg;
        }
        return string.IsNullOrEmpty(home)
            ? throw new InvalidOperationException("The home directory is unknown; pass --data-dir DIR")
            : Path.Combine(home, ".local", "share");
    }
}
