using Marchline.Engine;

namespace Marchline.Game;

/// <summary>What the content check found: one line per file, and whether every file passed.</summary>
public sealed record ContentCheckReport(IReadOnlyList<string> Lines, bool Ok);

/// <summary>
/// Loads every content file the way the game does and sums each one up in a line, or gives the first problem
/// found in it. Unlike start-up, which stops at the first broken file, the check reports every file.
/// </summary>
public static class ContentCheck
{
    public const string OK = "ok  ";
    public const string FAIL = "FAIL";

    /// <summary>
    /// Checks the content under the library's content root: the tables, then (with every code-built template
    /// registered) the forty roads, every template and every resource path the game computes.
    /// </summary>
    public static ContentCheckReport Run(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var lines = new List<string>();
        var ok = CheckTables(resources.LoadText, lines);
        ok &= CheckFile(lines, SpinWheelGiftData.FileName, () => SpinWheelGiftData.Load(resources).Describe());
        ok &= CheckFile(lines, GameLinks.FileName, () => { GameLinks.Load(resources); return "3 links"; });
        int files = lines.Count;
        int failedFiles = lines.Count(l => l.StartsWith(FAIL, StringComparison.Ordinal));
        ConfigTables? tables = null;
        if (ok)
        {
            tables = ConfigTables.Load(resources.LoadText);
        }
        var built = new List<string>();
        if (Register(resources))
        {
            ok &= RoadContentCheck.Check(resources, tables, built);
        }
        else
        {
            // templates made from a broken catalogue cannot be built; the roads are still read
            ok = false;
            RoadContentCheck.CheckRoadFiles(resources, built);
            built.Add($"{FAIL} templates: not built, since a file they are made from failed above");
        }
        lines.AddRange(built);
        int failedBuilt = built.Count(l => l.StartsWith(FAIL, StringComparison.Ordinal));
        lines.Add(ok
            ? $"content ok: {files} files, {RoadContent.LEVEL_COUNT} roads"
            : $"content has errors: {failedFiles} of {files} files failed, {failedBuilt} road, template or reference problems");
        return new ContentCheckReport(lines, ok);
    }

    // the templates read their catalogues when they are registered; a broken one is already on its own line
    private static bool Register(ResourceLibrary resources)
    {
        try
        {
            GameContent.RegisterAll(resources);
            return true;
        }
        catch (ConfigException)
        {
            return false;
        }
    }

    // one file read on its own: its summary, or its first problem
    private static bool CheckFile(List<string> lines, string file, Func<string> read)
    {
        try
        {
            lines.Add($"{OK} {file}: {read()}");
            return true;
        }
        catch (ConfigException e)
        {
            lines.Add($"{FAIL} {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The configuration tables and the shop catalogues, one line each appended to <paramref name="lines"/>.
    /// Rules between files are checked among the files that loaded and reported against the file to change.
    /// </summary>
    public static bool CheckTables(Func<string, string?> readText, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(readText);
        ArgumentNullException.ThrowIfNull(lines);
        var tables = ConfigTables.CreateEmpty();
        var files = ConfigTables.Files;
        var errors = new ConfigException?[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            var file = files[i];
            try
            {
                file.Read(tables, ConfigTables.FileName(file.Path), ConfigTables.ReadText(readText, file.Path));
            }
            catch (ConfigException e)
            {
                errors[i] = e;
            }
        }
        foreach (var problem in tables.CheckRules())
        {
            for (var i = 0; i < files.Count; i++)
            {
                if (errors[i] is null && ConfigTables.FileName(files[i].Path) == problem.File)
                {
                    errors[i] = problem;
                }
            }
        }
        var ok = true;
        for (var i = 0; i < files.Count; i++)
        {
            if (errors[i] is { } e)
            {
                ok = false;
                lines.Add($"{FAIL} {e.Message}");
            }
            else
            {
                lines.Add($"{OK} {ConfigTables.FileName(files[i].Path)}: {files[i].Describe(tables)}");
            }
        }
        return ok;
    }
}
