namespace Marchline.Desktop;

/// <summary>
/// The options every command shares: "--data-dir DIR" (where saves and preferences go) and "--content-dir DIR"
/// (where content is read from), as the command line gave them.
/// </summary>
public sealed class AppOptions(string? dataDir = null, string? contentDir = null)
{
    public const string DATA_DIR = "--data-dir";
    public const string CONTENT_DIR = "--content-dir";
    public const string CONTENT_FOLDER_NAME = "content";

    /// <summary>The "--data-dir" value as given, or none.</summary>
    public string? DataDir { get; } = string.IsNullOrEmpty(dataDir) ? null : dataDir;

    /// <summary>The "--content-dir" value as given, or none.</summary>
    public string? ContentDir { get; } = string.IsNullOrEmpty(contentDir) ? null : contentDir;

    /// <summary>The data directory (created when missing); see <see cref="DataDirectory"/>.</summary>
    public string ResolveDataDirectory() => DataDirectory.Resolve(DataDir);

    /// <summary>The content directory, which must exist; throws <see cref="UnusableDirectoryException"/> otherwise.</summary>
    public string RequireContentDirectory()
    {
        string directory = ResolveContentDirectory();
        if (File.Exists(directory))
        {
            throw new UnusableDirectoryException($"the content folder {directory} is a file; pass --content-dir with the game's content folder", Usage);
        }
        if (!Directory.Exists(directory))
        {
            throw new UnusableDirectoryException($"no content folder at {directory}; pass --content-dir with the game's content folder", Usage);
        }
        return directory;
    }

    // a folder named on the command line is a usage error; the one beside the executable missing is a failure
    private int Usage => string.IsNullOrEmpty(ContentDir) ? UnusableDirectoryException.FAILURE : UnusableDirectoryException.USAGE;

    /// <summary>The content directory: the one given, or the "content" folder beside the executable.</summary>
    public string ResolveContentDirectory() => string.IsNullOrEmpty(ContentDir)
        ? Path.Combine(AppContext.BaseDirectory, CONTENT_FOLDER_NAME)
        : Path.GetFullPath(ContentDir);
}
