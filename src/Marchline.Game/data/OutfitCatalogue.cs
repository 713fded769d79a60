using System.Globalization;
using System.Text.Json;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The headgear an outfit wears.</summary>
public enum OutfitHat
{
    Cap,
    Beret,
    Helmet,
    GoggleHelmet,
    Balaclava,
    VisorHelmet,
    CrestHelmet,
}

/// <summary>What an outfit wears over its shirt.</summary>
public enum OutfitArmour
{
    None,
    Belt,
    Webbing,
    Vest,
    VestPads,
    Plates,
    PowerArmour,
}

/// <summary>The gun an outfit carries (its look; the damage comes from the tables).</summary>
public enum OutfitGun
{
    Pistol,
    Carbine,
    ScopedRifle,
    AssaultRifle,
    DrumGun,
    Minigun,
    Cannon,
}

/// <summary>A shop outfit's extra: a cape or a plume.</summary>
public enum OutfitFlourish
{
    None,
    Cape,
    Plume,
}

/// <summary>
/// One outfit: its caption, the colours of its parts, the kinds of headgear, armour, gun and flourish (whose
/// shapes are built in code), and the length of its idle clip in seconds.
/// </summary>
public sealed record OutfitLook(string Name, Color Shirt, Color Trousers, OutfitHat Hat, Color HatColor, OutfitArmour Armour, Color ArmourColor,
    OutfitGun Gun, Color GunColor, Color Accent, OutfitFlourish Flourish, float IdleSeconds);

/// <summary>The two outfits of an age stage: the one every soldier of the stage wears, and the one the shop sells.</summary>
public sealed record OutfitStage(OutfitLook Standard, OutfitLook Shop);

/// <summary>
/// The soldiers' outfits ("Catalogue/outfits"), one entry per age stage. The file is an object with a "stages"
/// list; each stage has a "standard" and a "shop" outfit. It needs a stage for every age level of the age table.
/// </summary>
public sealed class OutfitCatalogue
{
    public const string PATH = "Catalogue/outfits";

    private static readonly string[] RootMembers = ["stages"];
    private static readonly string[] StageMembers = ["standard", "shop"];
    private static readonly string[] OutfitMembers =
        ["name", "shirt", "trousers", "hat", "hatColor", "armour", "armourColor", "gun", "gunColor", "accent", "flourish", "idleSeconds"];

    private OutfitCatalogue(IReadOnlyList<OutfitStage> stages) => Stages = stages;

    public IReadOnlyList<OutfitStage> Stages { get; }

    public static OutfitCatalogue Load(Func<string, string?> readText) =>
        Parse(ConfigTables.FileName(PATH), ConfigTables.ReadText(readText, PATH));

    public static OutfitCatalogue Parse(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireMembers(file, root, "$", RootMembers);
        var stages = ConfigJson.ReadList(file, ConfigJson.Member(file, root, "$", "stages"), "$.stages", (e, p) =>
        {
            ConfigJson.RequireMembers(file, e, p, StageMembers);
            return new OutfitStage(
                Outfit(file, ConfigJson.Member(file, e, p, "standard"), p + ".standard"),
                Outfit(file, ConfigJson.Member(file, e, p, "shop"), p + ".shop"));
        });
        if (stages.Count == 0)
        {
            throw new ConfigException(file, "$.stages", "the catalogue needs at least one age stage");
        }
        return new OutfitCatalogue(stages);
    }

    private static OutfitLook Outfit(string file, JsonElement e, string p)
    {
        ConfigJson.RequireMembers(file, e, p, OutfitMembers);
        var name = ConfigJson.ReadString(file, ConfigJson.Member(file, e, p, "name"), p + ".name");
        if (name.Length == 0)
        {
            throw new ConfigException(file, p + ".name", "an outfit needs a name");
        }
        var armour = ConfigJson.ReadEnum<OutfitArmour>(file, ConfigJson.Member(file, e, p, "armour"), p + ".armour");
        // no armour, nothing to colour
        var armourColor = armour == OutfitArmour.None && !e.TryGetProperty("armourColor", out _)
            ? default
            : Color(file, e, p, "armourColor");
        return new OutfitLook(name,
            Color(file, e, p, "shirt"),
            Color(file, e, p, "trousers"),
            ConfigJson.ReadEnum<OutfitHat>(file, ConfigJson.Member(file, e, p, "hat"), p + ".hat"),
            Color(file, e, p, "hatColor"),
            armour,
            armourColor,
            ConfigJson.ReadEnum<OutfitGun>(file, ConfigJson.Member(file, e, p, "gun"), p + ".gun"),
            Color(file, e, p, "gunColor"),
            Color(file, e, p, "accent"),
            ConfigJson.ReadEnum<OutfitFlourish>(file, ConfigJson.Member(file, e, p, "flourish"), p + ".flourish"),
            ConfigJson.ReadPositive(file, ConfigJson.Member(file, e, p, "idleSeconds"), p + ".idleSeconds"));
    }

    private static Color Color(string file, JsonElement e, string p, string name) =>
        ConfigJson.ReadColor(file, ConfigJson.Member(file, e, p, name), p + "." + name);

    public string Describe() => Invariant($"{Stages.Count} age stages: {string.Join(", ", Stages.Select(s => s.Standard.Name + " / " + s.Shop.Name))}");

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
