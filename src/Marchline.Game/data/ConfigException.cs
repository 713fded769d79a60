namespace Marchline.Game;

/// <summary>
/// A content file that is missing, malformed or breaks a rule the game relies on.
/// The message names the file and the place in it, so a developer can go straight there.
/// </summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string file, string location, string problem, Exception? inner = null)
        : base($"{file}: {location}: {problem}", inner)
    {
        File = file;
        Location = location;
        Problem = problem;
    }

    /// <summary>File relative to the content folder, for example "Config/Age/age_config.json".</summary>
    public string File { get; }

    /// <summary>A JSON path ("$[3].damage"), a text position ("line 2, byte 17") or "file" for the file as a whole.</summary>
    public string Location { get; }

    public string Problem { get; }
}
