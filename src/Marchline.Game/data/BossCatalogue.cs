using System.Globalization;
using System.Numerics;

namespace Marchline.Game;

/// <summary>
/// One boss as designers tune it: the figure it wears (built in code), its height (where its centre and health
/// bar sit), the size of its hit volume, its walking speed, the base of its gold reward and how long its corpse stays.
/// </summary>
public sealed record BossLook(string Model, float Height, Vector3 HitSize, float MoveSpeed, int GoldEarn, float DeadDuration);

/// <summary>
/// The bosses ("Catalogue/bosses"), boss i being "Prefabs/Boss/i". The file is an object with a "bosses" list of
/// exactly as many bosses as a boss level draws from.
/// </summary>
public sealed class BossCatalogue
{
    public const string PATH = "Catalogue/bosses";

    private static readonly string[] RootMembers = ["bosses"];
    private static readonly string[] BossMembers = ["model", "height", "hitSize", "moveSpeed", "goldEarn", "deadDuration"];

    private BossCatalogue(IReadOnlyList<BossLook> bosses) => Bosses = bosses;

    public IReadOnlyList<BossLook> Bosses { get; }

    public static BossCatalogue Load(Func<string, string?> readText) =>
        Parse(ConfigTables.FileName(PATH), ConfigTables.ReadText(readText, PATH));

    public static BossCatalogue Parse(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireMembers(file, root, "$", RootMembers);
        var bosses = ConfigJson.ReadList(file, ConfigJson.Member(file, root, "$", "bosses"), "$.bosses", (e, p) =>
        {
            ConfigJson.RequireMembers(file, e, p, BossMembers);
            return new BossLook(
                ConfigJson.ReadChoice(file, ConfigJson.Member(file, e, p, "model"), p + ".model", BossTemplates.ModelNames),
                ConfigJson.ReadPositive(file, ConfigJson.Member(file, e, p, "height"), p + ".height"),
                ConfigJson.ReadSize(file, ConfigJson.Member(file, e, p, "hitSize"), p + ".hitSize"),
                ConfigJson.ReadFloat(file, ConfigJson.Member(file, e, p, "moveSpeed"), p + ".moveSpeed", 0f, float.MaxValue),
                ConfigJson.ReadInt(file, ConfigJson.Member(file, e, p, "goldEarn"), p + ".goldEarn", 0, int.MaxValue),
                ConfigJson.ReadFloat(file, ConfigJson.Member(file, e, p, "deadDuration"), p + ".deadDuration", 0f, float.MaxValue));
        });
        // a boss level draws its boss number from a fixed range
        if (bosses.Count != RoadPillarController.BOSS_MODEL_COUNT)
        {
            throw new ConfigException(file, "$.bosses",
                Invariant($"holds {bosses.Count} bosses, but a boss level draws from {RoadPillarController.BOSS_MODEL_COUNT} (numbers 0 to {RoadPillarController.BOSS_MODEL_COUNT - 1})"));
        }
        return new BossCatalogue(bosses);
    }

    public string Describe()
    {
        var speeds = Bosses.Select(b => b.MoveSpeed);
        var gold = Bosses.Select(b => b.GoldEarn);
        return Invariant($"{Bosses.Count} bosses: {string.Join(", ", Bosses.Select(b => b.Model))}; speed {speeds.Min()} to {speeds.Max()}, gold {gold.Min()} to {gold.Max()}");
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
