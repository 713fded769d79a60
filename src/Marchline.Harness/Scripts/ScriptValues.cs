using System.Globalization;
using System.Text.Json;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>How a script reads the save and the preferences, and how it compares what it found.</summary>
public static class ScriptValues
{
    /// <summary>
    /// A member of the save model as it serialises ("playerStatsBaseSave.gold"; a number indexes a list):
    /// numbers and booleans as their JSON text, strings as they are, lists and objects as JSON. None, with why,
    /// when the path names nothing.
    /// </summary>
    public static string? ReadSave(string path, out string? why)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var doc = JsonDocument.Parse(DataGameJson.Serialize(DataGameSave.data));
        var element = doc.RootElement;
        string walked = "save";
        foreach (var part in path.Split('.'))
        {
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(part, out var member))
            {
                element = member;
            }
            else if (element.ValueKind == JsonValueKind.Array && part == "count")
            {
                why = null;
                return element.GetArrayLength().ToString(CultureInfo.InvariantCulture);
            }
            else if (element.ValueKind == JsonValueKind.Array && int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                && index < element.GetArrayLength())
            {
                element = element[index];
            }
            else
            {
                why = $"{walked} has no member \"{part}\"";
                return null;
            }
            walked += "." + part;
        }
        why = null;
        return element.ValueKind switch
        {
            JsonValueKind.String => element.GetString(),
            JsonValueKind.Null => "null",
            _ => element.GetRawText(),
        };
    }

    /// <summary>A stored preference as text (integer, number or text, whichever kind it holds); empty when absent.</summary>
    public static string ReadPref(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Platform.KeyValueStore;
        if (!store.HasKey(key))
        {
            return "";
        }
        // each key holds one kind; reading it as another gives the default, so two defaults tell the kinds apart
        if (store.GetInt(key, int.MinValue) == store.GetInt(key, int.MaxValue))
        {
            return store.GetInt(key, 0).ToString(CultureInfo.InvariantCulture);
        }
        if (store.GetFloat(key, float.MinValue).Equals(store.GetFloat(key, float.MaxValue)))
        {
            return store.GetFloat(key, 0f).ToString("R", CultureInfo.InvariantCulture);
        }
        return store.GetString(key, "");
    }

    /// <summary>
    /// Compares what was found with what was expected: as numbers when both read as numbers, as booleans when
    /// both are true or false, else as text (ordinal).
    /// </summary>
    public static bool Compare(string found, string op, string expected)
    {
        ArgumentNullException.ThrowIfNull(found);
        ArgumentNullException.ThrowIfNull(op);
        ArgumentNullException.ThrowIfNull(expected);
        int order;
        if (TryNumber(found, out double a) && TryNumber(expected, out double b))
        {
            order = a.CompareTo(b);
        }
        else if (TryBool(found, out bool x) && TryBool(expected, out bool y))
        {
            if (op is not ("==" or "!="))
            {
                return false;
            }
            order = x == y ? 0 : 1;
        }
        else
        {
            order = string.CompareOrdinal(found, expected);
        }
        return op switch
        {
            "==" => order == 0,
            "!=" => order != 0,
            "<" => order < 0,
            "<=" => order <= 0,
            ">" => order > 0,
            ">=" => order >= 0,
            _ => throw new ArgumentException($"unknown comparison \"{op}\"", nameof(op)),
        };
    }

    private static bool TryNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static bool TryBool(string s, out bool value)
    {
        value = s == "true";
        return s is "true" or "false";
    }
}
