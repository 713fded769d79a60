using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marchline.Game;

/// <summary>The save file's JSON form: compact, members in declaration order, enumerations as numbers.</summary>
public static class DataGameJson
{
    // The file is never embedded in a web page, so the token's symbols (&, +) are written as they are.
    private static readonly DataGameJsonContext Context = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        IncludeFields = true,
        WriteIndented = false,
    });

    public static string Serialize(DataGameModel model) => JsonSerializer.Serialize(model, Context.DataGameModel);

    /// <summary>
    /// The model in the bytes (UTF-8, a leading byte-order mark allowed), or none when they hold JSON null.
    /// Throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> when they are not a whole model.
    /// </summary>
    public static DataGameModel? Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }
        DataGameModel? model = JsonSerializer.Deserialize(json, Context.DataGameModel);
        if (model is not null)
        {
            Validate(model);
        }
        return model;
    }

    // Present but null would crash the first screen that reads it, so it counts as damage.
    private static void Validate(DataGameModel model)
    {
        PlayerBaseStatsSave stats = model.playerStatsBaseSave ?? throw Missing(nameof(model.playerStatsBaseSave));
        _ = model.playerLevelUpgradeSave ?? throw Missing(nameof(model.playerLevelUpgradeSave));
        _ = model.lastLogin ?? throw Missing(nameof(model.lastLogin));
        _ = stats.listOwnedSkin ?? throw Missing(nameof(stats.listOwnedSkin));
        _ = stats.listOwnedDrone ?? throw Missing(nameof(stats.listOwnedDrone));
        _ = stats.listOwnedGun ?? throw Missing(nameof(stats.listOwnedGun));
    }

    private static InvalidDataException Missing(string member) => new($"'{member}' is null");
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DataGameModel))]
internal sealed partial class DataGameJsonContext : JsonSerializerContext;
