using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One sky: a gradient from the top colour down to the horizon colour.</summary>
public sealed record SkyLook(string Name, Color Top, Color Horizon);

/// <summary>
/// The skies ("Catalogue/skies"), one per sky number that a pillar level draws from. The file is an object with
/// a "skies" list; each sky has a "name", a "top" and a "horizon" colour as [red, green, blue].
/// </summary>
public sealed class SkyCatalogue
{
    public const string PATH = "Catalogue/skies";

    private static readonly string[] RootMembers = ["skies"];
    private static readonly string[] SkyMembers = ["name", "top", "horizon"];

    private SkyCatalogue(IReadOnlyList<SkyLook> skies) => Skies = skies;

    /// <summary>Sky i is the material "Prefabs/Skybox/i".</summary>
    public IReadOnlyList<SkyLook> Skies { get; }

    /// <summary>Reads the file through <paramref name="readText"/>; throws <see cref="ConfigException"/> naming the problem.</summary>
    public static SkyCatalogue Load(Func<string, string?> readText) =>
        Parse(ConfigTables.FileName(PATH), ConfigTables.ReadText(readText, PATH));

    public static SkyCatalogue Parse(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireMembers(file, root, "$", RootMembers);
        var skies = ConfigJson.ReadList(file, ConfigJson.Member(file, root, "$", "skies"), "$.skies", (e, p) =>
        {
            ConfigJson.RequireMembers(file, e, p, SkyMembers);
            var name = ConfigJson.ReadString(file, ConfigJson.Member(file, e, p, "name"), p + ".name");
            if (name.Length == 0)
            {
                throw new ConfigException(file, p + ".name", "a sky needs a name");
            }
            return new SkyLook(name,
                ConfigJson.ReadColor(file, ConfigJson.Member(file, e, p, "top"), p + ".top"),
                ConfigJson.ReadColor(file, ConfigJson.Member(file, e, p, "horizon"), p + ".horizon"));
        });
        // a pillar level draws its sky number from a fixed range
        if (skies.Count != RoadPillarController.SKY_COUNT)
        {
            throw new ConfigException(file, "$.skies",
                Invariant($"holds {skies.Count} skies, but a level draws its sky from {RoadPillarController.SKY_COUNT} (numbers 0 to {RoadPillarController.SKY_COUNT - 1})"));
        }
        return new SkyCatalogue(skies);
    }

    /// <summary>What the file holds, in one line.</summary>
    public string Describe() => Invariant($"{Skies.Count} skies: {string.Join(", ", Skies.Select(s => s.Name))}");

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
