using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marchline.Game;

/// <summary>Number reading shared by the bullets and the stats.</summary>
public static class MathHelpers
{
    /// <summary>The text read as a number and divided by 100 (hundredths to units); 0 when it is not a number.</summary>
    public static float ParseFloatNumber(string? text)
    {
        if (text is null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            return 0f;
        }
        return v / 100f;
    }

    /// <summary>
    /// <paramref name="value"/> through its shortest decimal text ("G7"), read back as <see cref="ParseFloatNumber(string?)"/>
    /// reads it, without making the text (a gate in a run calls this).
    /// </summary>
    public static float ParseFloatNumber(float value)
    {
        Span<char> text = stackalloc char[32];
        if (!value.TryFormat(text, out int written, "G7", CultureInfo.InvariantCulture)
            || !float.TryParse(text[..written], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            return 0f;
        }
        return v / 100f;
    }

    /// <summary>
    /// A configuration value read as a float: a JSON number directly (no text made), a JSON text parsed; 0 when
    /// the row, the key or the number is missing or unreadable.
    /// </summary>
    internal static float ReadFloat(JsonNode? row, string key)
    {
        if (row is not JsonObject obj || !obj.TryGetPropertyValue(key, out var node) || node is not JsonValue value)
        {
            return 0f;
        }
        if (value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out float f))
        {
            return f;
        }
        if (value.GetValueKind() == JsonValueKind.String && value.TryGetValue(out string? s)
            && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f))
        {
            return f;
        }
        return 0f;
    }

    /// <summary>A configuration value read as a whole number; 0 when it is missing or not a whole number.</summary>
    internal static int ReadInt(JsonNode? row, string key)
    {
        if (row is not JsonObject obj || !obj.TryGetPropertyValue(key, out var node) || node is not JsonValue value)
        {
            return 0;
        }
        if (value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out int i))
        {
            return i;
        }
        if (value.GetValueKind() == JsonValueKind.String && value.TryGetValue(out string? s)
            && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i))
        {
            return i;
        }
        return 0;
    }

    /// <summary>
    /// Hundredths to units the way the bullet's lifetime reads them: the number's own text (a JSON number's
    /// digits or a JSON text) through <see cref="ParseFloatNumber"/>.
    /// </summary>
    internal static float ReadHundredths(JsonNode? row, string key)
    {
        if (row is not JsonObject obj || !obj.TryGetPropertyValue(key, out var node) || node is not JsonValue value)
        {
            return 0f;
        }
        if (value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out float f))
        {
            return float.IsFinite(f) ? f / 100f : 0f;
        }
        return value.GetValueKind() == JsonValueKind.String && value.TryGetValue(out string? s) ? ParseFloatNumber(s) : 0f;
    }
}
