namespace Marchline.Desktop;

/// <summary>
/// The options every command shares: "--data-dir DIR" (where saves and preferences go) and "--content-dir DIR"
/// (where content is read from), each also as "--name=DIR". Everything else is kept, in order, for the command.
/// </summary>
public sealed class AppOptions
{
    public const string DATA_DIR = "--data-dir";
    public const string CONTENT_DIR = "--content-dir";
    public const string CONTENT_FOLDER_NAME = "content";

    private AppOptions(string? dataDir, string? contentDir, IReadOnlyList<string> arguments, string? error)
    {
        DataDir = dataDir;
        ContentDir = contentDir;
        Arguments = arguments;
        Error = error;
    }

    /// <summary>The "--data-dir" value as given, or none.</summary>
    public string? DataDir { get; }

    /// <summary>The "--content-dir" value as given, or none.</summary>
    public string? ContentDir { get; }

    /// <summary>The arguments that are not shared options.</summary>
    public IReadOnlyList<string> Arguments { get; }

    /// <summary>What was wrong with the command line, or none.</summary>
    public string? Error { get; }

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null;
        string? contentDir = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? name = arg == DATA_DIR || arg.StartsWith(DATA_DIR + "=", StringComparison.Ordinal) ? DATA_DIR
                : arg == CONTENT_DIR || arg.StartsWith(CONTENT_DIR + "=", StringComparison.Ordinal) ? CONTENT_DIR
                : null;
            if (name is null)
            {
                rest.Add(arg);
                continue;
            }
            string? value;
            if (arg.Length > name.Length)
            {
                value = arg[(name.Length + 1)..];
            }
            else
            {
                value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            }
            if (string.IsNullOrEmpty(value))
            {
                return new AppOptions(dataDir, contentDir, rest, $"{name} needs a directory");
            }
            if (name == DATA_DIR)
            {
                dataDir = value;
            }
            else
            {
                contentDir = value;
            }
        }
        return new AppOptions(dataDir, contentDir, rest, null);
    }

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
