using Marchline.Engine;

namespace Marchline.Game;

/// <summary>What the content check found: one line per file, and whether every file passed.</summary>
public sealed record ContentCheckReport(IReadOnlyList<string> Lines, bool Ok);

/// <summary>
/// Loads every content file the way the game does (the files of <see cref="ContentFiles"/>, as the launch
/// reads them) and sums each one up in a line, or gives the first problem found in it. Unlike start-up, which
/// stops at the first broken file, the check reports every file, then builds what the files describe.
/// </summary>
public static class ContentCheck
{
    public const string OK = "ok  ";
    public const string FAIL = "FAIL";

    /// <summary>
    /// Checks the content under the library's content root: the tables, the files after them (roads, tips,
    /// links), then (with every code-built template registered) the roads built, every template and every
    /// resource path the game computes.
    /// </summary>
    public static ContentCheckReport Run(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var lines = new List<string>();
        bool tablesOk = CheckTables(resources.LoadText, lines);
        bool ok = tablesOk;
        int files = lines.Count;
        int failedFiles = lines.Count(l => l.StartsWith(FAIL, StringComparison.Ordinal));
        int failedRoads = Report(ContentFiles.Roads, resources, lines);
        failedFiles += Report(ContentFiles.Others, resources, lines);
        failedFiles += Report([ContentFiles.Font], resources, lines);
        files += ContentFiles.Others.Count + 1;
        ok &= failedRoads == 0 && failedFiles == 0;
        ConfigTables? tables = tablesOk ? ConfigTables.Load(resources.LoadText) : null;
        var built = new List<string>();
        if (Register(resources))
        {
            ok &= RoadContentCheck.Check(resources, tables, built);
        }
        else
        {
            // templates made from a broken catalogue cannot be built; the roads were read above
            ok = false;
            built.Add($"{FAIL} templates: not built, since a file they are made from failed above");
        }
        lines.AddRange(built);
        int failedBuilt = failedRoads + built.Count(l => l.StartsWith(FAIL, StringComparison.Ordinal));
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

    // one line per file, what it holds or its first problem; how many failed
    private static int Report(IReadOnlyList<ContentFile> files, ResourceLibrary resources, List<string> lines)
    {
        int failed = 0;
        foreach (var file in files)
        {
            try
            {
                lines.Add($"{OK} {file.Name}: {file.Read(resources)}");
            }
            catch (ConfigException e)
            {
                failed++;
                lines.Add($"{FAIL} {e.Message}");
            }
        }
        return failed;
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
