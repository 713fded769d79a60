using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The tips of the loading screen, a content file: a JSON array of texts ("Loading/tips", at
/// content/Loading/tips.json). Each tip is one or two short sentences; an empty list or an empty tip is refused.
/// </summary>
public static class LoadingTips
{
    public const string PATH = "Loading/tips";

    /// <summary>Longer tips do not fit the tip panel at a legible size.</summary>
    public const int MAX_TIP_LENGTH = 160;

    /// <summary>File name as messages show it.</summary>
    public static string FileName => ConfigTables.FileName(PATH);

    /// <summary>Reads the tips from the library; a missing or malformed file throws <see cref="ConfigException"/> naming it.</summary>
    public static List<string> Load(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return Parse(FileName, resources.LoadText(PATH));
    }

    public static List<string> Parse(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireArray(file, root, "$");
        var tips = new List<string>(root.GetArrayLength());
        int i = 0;
        foreach (var item in root.EnumerateArray())
        {
            string path = ConfigJson.ItemPath("$", i++);
            string tip = ConfigJson.ReadString(file, item, path).Trim();
            if (tip.Length == 0)
            {
                throw new ConfigException(file, path, "a tip is empty");
            }
            if (tip.Length > MAX_TIP_LENGTH)
            {
                throw new ConfigException(file, path, $"a tip is {tip.Length} characters long; at most {MAX_TIP_LENGTH} fit the screen");
            }
            tips.Add(tip);
        }
        if (tips.Count == 0)
        {
            throw new ConfigException(file, "$", "there are no tips");
        }
        return tips;
    }
}
