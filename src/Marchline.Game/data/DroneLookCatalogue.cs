using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>How one drone looks: the model it flies (built in code), its body and accent colours and the colour of its shots.</summary>
public sealed record DroneLook(string Model, Color Body, Color Accent, Color Shot);

/// <summary>
/// The drones' looks ("Catalogue/drone_looks"), look i dressing drone i of the drone catalogue. The file is an
/// object with a "drones" list; it needs a look for every drone the catalogue sells.
/// </summary>
public sealed class DroneLookCatalogue
{
    public const string PATH = "Catalogue/drone_looks";

    private static readonly string[] RootMembers = ["drones"];
    private static readonly string[] DroneMembers = ["model", "body", "accent", "shot"];

    private DroneLookCatalogue(IReadOnlyList<DroneLook> drones) => Drones = drones;

    public IReadOnlyList<DroneLook> Drones { get; }

    public static DroneLookCatalogue Load(Func<string, string?> readText) =>
        Parse(ConfigTables.FileName(PATH), ConfigTables.ReadText(readText, PATH));

    public static DroneLookCatalogue Parse(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireMembers(file, root, "$", RootMembers);
        var drones = ConfigJson.ReadList(file, ConfigJson.Member(file, root, "$", "drones"), "$.drones", (e, p) =>
        {
            ConfigJson.RequireMembers(file, e, p, DroneMembers);
            return new DroneLook(
                ConfigJson.ReadChoice(file, ConfigJson.Member(file, e, p, "model"), p + ".model", DroneTemplates.ModelNames),
                ConfigJson.ReadColor(file, ConfigJson.Member(file, e, p, "body"), p + ".body"),
                ConfigJson.ReadColor(file, ConfigJson.Member(file, e, p, "accent"), p + ".accent"),
                ConfigJson.ReadColor(file, ConfigJson.Member(file, e, p, "shot"), p + ".shot"));
        });
        return new DroneLookCatalogue(drones);
    }

    public string Describe() => Invariant($"{Drones.Count} drone looks: {string.Join(", ", Drones.Select(d => d.Model))}");

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
