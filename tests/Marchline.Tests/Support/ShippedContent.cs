using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests;

/// <summary>The content files as the build ships them next to the executable, read once.</summary>
internal static class ShippedContent
{
    private static Dictionary<string, string>? _texts;

    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Text of every table and catalogue, by resource path.</summary>
    public static IReadOnlyDictionary<string, string> Texts => _texts ??= Load();

    public static IEnumerable<string> Paths => ConfigTables.Files.Select(f => f.Path);

    /// <summary>A reader over the shipped texts with some files replaced (a null text reads as a missing file).</summary>
    public static Func<string, string?> With(params (string Path, string? Text)[] replaced)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (p, t) in Texts)
        {
            map[p] = t;
        }
        foreach (var (p, t) in replaced)
        {
            map[p] = t;
        }
        return p => map.GetValueOrDefault(p);
    }

    private static Dictionary<string, string> Load()
    {
        var lib = new ResourceLibrary(Root);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Paths)
        {
            texts[path] = lib.LoadText(path) ?? throw new InvalidOperationException($"shipped content lacks {path}");
        }
        return texts;
    }

    /// <summary>Copies the shipped content folder into a fresh temporary folder.</summary>
    public static string CopyToTemp()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marchline-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }
}
