using System.Globalization;
using System.Text.Json;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The wheel's prizes, in order: label i of the wheel shows prize i. Read from the content file
/// "Catalogue/spin_wheel" (content/Catalogue/spin_wheel.json):
/// <c>{ "listSpinWheelGiftData": [ { "type": "Gold", "amount": 50, "giftPosition": 0 }, ... ] }</c>.
/// The reader refuses unknown members, unknown kinds, amounts below 1, angles outside 0 to 359, an angle used
/// twice and fewer prizes than the wheel has labels; every refusal names the file and the JSON path.
/// </summary>
public sealed class SpinWheelGiftData
{
    public const string PATH = "Catalogue/spin_wheel";
    public const string LIST = "listSpinWheelGiftData";

    private static readonly string[] Members = ["type", "amount", "giftPosition"];

    public List<SpinWheelConfig> listSpinWheelGiftData = [];

    public static string FileName => ConfigTables.FileName(PATH);

    /// <summary>Reads the prizes from the library; a missing or broken file throws <see cref="ConfigException"/> naming the place.</summary>
    public static SpinWheelGiftData Load(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return Parse(FileName, ConfigTables.ReadText(resources.LoadText, PATH));
    }

    /// <summary>Reads the prizes from <paramref name="text"/>; <paramref name="labels"/> is how many labels the wheel shows.</summary>
    public static SpinWheelGiftData Parse(string file, string? text, int labels = PopupSpinWheel.LABEL_COUNT)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireObject(file, root, "$");
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name != LIST)
            {
                throw new ConfigException(file, ConfigJson.MemberPath("$", member.Name), $"unknown member \"{member.Name}\"");
            }
        }
        string listPath = "$." + LIST;
        var list = ConfigJson.Member(file, root, "$", LIST);
        ConfigJson.RequireArray(file, list, listPath);

        var data = new SpinWheelGiftData();
        var angles = new Dictionary<int, int>();
        int i = 0;
        foreach (var row in list.EnumerateArray())
        {
            string p = ConfigJson.ItemPath(listPath, i);
            ConfigJson.RequireObject(file, row, p);
            foreach (var member in row.EnumerateObject())
            {
                if (Array.IndexOf(Members, member.Name) < 0)
                {
                    throw new ConfigException(file, ConfigJson.MemberPath(p, member.Name), $"unknown member \"{member.Name}\"");
                }
            }
            var type = ReadType(file, ConfigJson.Member(file, row, p, "type"), p + ".type");
            int amount = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "amount"), p + ".amount");
            if (amount < 1)
            {
                throw new ConfigException(file, p + ".amount", $"a prize gives at least 1, found {amount}");
            }
            int angle = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "giftPosition"), p + ".giftPosition");
            if (angle is < 0 or > 359)
            {
                throw new ConfigException(file, p + ".giftPosition", $"expected an angle from 0 to 359 degrees, found {angle}");
            }
            if (angles.TryGetValue(angle, out int first))
            {
                throw new ConfigException(file, p + ".giftPosition",
                    $"the angle {angle} is already the sector of {ConfigJson.ItemPath(listPath, first)}; every prize needs its own sector");
            }
            angles.Add(angle, i);
            data.listSpinWheelGiftData.Add(new SpinWheelConfig
            {
                type = type,
                amount = amount,
                giftPosition = angle,
                iconGift = new Picture(SpinWheelConfig.IconName(type)),
            });
            i++;
        }
        if (data.listSpinWheelGiftData.Count < labels)
        {
            throw new ConfigException(file, listPath, string.Create(CultureInfo.InvariantCulture,
                $"holds {data.listSpinWheelGiftData.Count} prizes, but the wheel has {labels} labels (at least one prize per label)"));
        }
        return data;
    }

    private static SpinWheelGiftType ReadType(string file, JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            string name = element.GetString() ?? "";
            foreach (var known in Enum.GetValues<SpinWheelGiftType>())
            {
                if (name == known.ToString())
                {
                    return known;
                }
            }
        }
        throw new ConfigException(file, path, $"expected one of {string.Join(", ", Enum.GetNames<SpinWheelGiftType>())}, found {ConfigJson.Describe(element)}");
    }

    /// <summary>What the file holds, in one line (the content check's summary).</summary>
    public string Describe()
    {
        var parts = new List<string>();
        foreach (var prize in listSpinWheelGiftData)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{prize.type} +{prize.amount} at {prize.giftPosition}°"));
        }
        return string.Create(CultureInfo.InvariantCulture, $"{listSpinWheelGiftData.Count} prizes: {string.Join(", ", parts)}");
    }
}
