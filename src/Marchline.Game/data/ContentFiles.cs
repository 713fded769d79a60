using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One content file the game reads before its first scene: its name as messages show it, and how it is read.</summary>
/// <param name="Read">Reads the file as the game does and sums up what it holds; throws <see cref="ConfigException"/> naming the place.</param>
public sealed record ContentFile(string Name, Func<ResourceLibrary, string> Read);

/// <summary>
/// Every content file the game reads before its first scene, in the order it reads them: the configuration
/// tables (read together, for the rules between them), the forty roads, the loading tips, the links and the
/// wheel's prizes. The
/// launch stops at the first broken one; check-content reports on each. One list, so the two cannot drift.
/// </summary>
public static class ContentFiles
{
    /// <summary>The forty road files, first to last.</summary>
    public static IReadOnlyList<ContentFile> Roads { get; } = BuildRoads();

    /// <summary>The files read after the roads: the loading tips, the links and the wheel's prizes.</summary>
    public static IReadOnlyList<ContentFile> Others { get; } =
    [
        new(LoadingTips.FileName, r => Count(LoadingTips.Load(r).Count, "tip")),
        new(GameLinks.FileName, r =>
        {
            GameLinks.Load(r);
            return Count(GameLinks.Members.Length, "link");
        }),
        new(SpinWheelGiftData.FileName, r => SpinWheelGiftData.Load(r).Describe()),
    ];

    /// <summary>
    /// The font, read by the window library: check-content fails a bad one, while the launch draws with the
    /// library's own font instead (see <see cref="FontProblem"/>).
    /// </summary>
    public static ContentFile Font { get; } = new(FontFileCheck.FONT_FILE, r =>
    {
        if (FontProblem(r.ContentRoot) is { } problem)
        {
            throw new ConfigException(FontFileCheck.FONT_FILE, "$", problem);
        }
        return "a TrueType font";
    });

    /// <summary>What is wrong with the font under <paramref name="contentRoot"/>, or none when it can be used.</summary>
    public static string? FontProblem(string contentRoot)
    {
        string path = Path.Combine(contentRoot, FontFileCheck.FONT_FILE);
        try
        {
            return FontFileCheck.Problem(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return File.Exists(path) ? $"unreadable ({e.Message})" : "missing";
        }
    }

    /// <summary>Reads every file as the launch does; throws <see cref="ConfigException"/> at the first broken one.</summary>
    public static void Require(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ConfigTables.Load(resources.LoadText);
        // the roads are read side by side (a launch waits for them); the first broken one in order stops it as before
        var failures = new Exception?[Roads.Count];
        Parallel.For(0, Roads.Count, i =>
        {
            try
            {
                Roads[i].Read(resources);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        });
        foreach (var failure in failures)
        {
            if (failure is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            }
        }
        foreach (var file in Others)
        {
            file.Read(resources);
        }
    }

    private static ContentFile[] BuildRoads()
    {
        var roads = new ContentFile[RoadContent.LEVEL_COUNT];
        for (int i = 0; i < roads.Length; i++)
        {
            int level = i + 1;
            roads[i] = new ContentFile(RoadFile.FileOf(level), r => RoadContentCheck.Describe(RoadContent.CheckRoad(r, level)));
        }
        return roads;
    }

    private static string Count(int n, string what) =>
        string.Create(CultureInfo.InvariantCulture, $"{n} {what}{(n == 1 ? "" : "s")}");
}
