using System.Globalization;
using System.Text.Json;

namespace Marchline.Game;

/// <summary>
/// Strict reading of content JSON: every failure becomes a <see cref="ConfigException"/> that names the file
/// and a JSON path or a text position, so a broken table never shows up later as a crash somewhere else.
/// </summary>
internal static class ConfigJson
{
    private const int MAX_SHOWN_TEXT = 32;
    private const int MAX_SHOWN_PROBLEM = 160;
    private const char REPLACEMENT_CHARACTER = '\uFFFD';
    private const string NOT_UTF8 = "the text holds bytes that are not UTF-8 (read as U+FFFD)";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = 64,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The text without a leading byte-order mark; editors add one and it changes nothing.</summary>
    public static string StripBom(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    /// <summary>Parses a whole file. Missing text, syntax errors, bad Unicode and repeated member names are refused.</summary>
    public static JsonDocument Parse(string file, string? text)
    {
        if (text is null)
        {
            throw new ConfigException(file, "file", "the file is missing");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(StripBom(text), DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ConfigException(file, TextPosition(e), ReaderProblem(e.Message), e);
        }
        catch (ArgumentException e)
        {
            // Lone surrogates cannot be turned into UTF-8 for the reader.
            throw new ConfigException(file, "file", "the text is not valid Unicode", e);
        }
        try
        {
            CheckTree(file, doc.RootElement, "$");
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    private static string TextPosition(JsonException e) =>
        e.LineNumber is long line && e.BytePositionInLine is long b
            ? $"line {line + 1}, byte {b + 1}"
            : e.Path is { Length: > 0 } p ? p : "file";

    private static string ReaderProblem(string message)
    {
        // The reader appends its own zero-based position; ours replaces it.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = (cut >= 0 ? message[..cut] : message).Trim();
        // The reader may quote the rest of the file; a message stays one short line.
        return text.Length == 0 ? "the text is not valid JSON" : Shorten(text, MAX_SHOWN_PROBLEM);
    }

    /// <summary>
    /// Refuses what the reader lets through but later reads would trip over: a member name used twice in one
    /// object, texts or names whose escapes make no valid Unicode (an unpaired "\\uD800"), and texts that
    /// carry the mark of bytes that were not UTF-8.
    /// </summary>
    private static void CheckTree(string file, JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                var index = 0;
                foreach (var member in element.EnumerateObject())
                {
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!TryDecode(() => member.Name, out var name))
                    {
                        throw new ConfigException(file, $"{path}[member {index}]", "the member name is not valid Unicode");
                    }
                    if (name.Contains(REPLACEMENT_CHARACTER, StringComparison.Ordinal))
                    {
                        throw new ConfigException(file, $"{path}[member {index}]", NOT_UTF8);
                    }
                    var memberPath = MemberPath(path, name);
                    if (!seen.Add(name))
                    {
                        throw new ConfigException(file, memberPath, $"member \"{Shorten(name)}\" appears twice in one object");
                    }
                    CheckTree(file, member.Value, memberPath);
                    index++;
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    CheckTree(file, item, ItemPath(path, i++));
                }
                break;
            case JsonValueKind.String:
                if (!TryDecode(element.GetString, out var text))
                {
                    throw new ConfigException(file, path, "the text is not valid Unicode");
                }
                if (text.Contains(REPLACEMENT_CHARACTER, StringComparison.Ordinal))
                {
                    // What reading the file turns bytes that are not UTF-8 into; content never means it.
                    throw new ConfigException(file, path, NOT_UTF8);
                }
                break;
        }
    }

    private static bool TryDecode(Func<string?> read, out string text)
    {
        try
        {
            text = read() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    public static string ItemPath(string path, int index) => string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]");

    public static string MemberPath(string path, string name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return $"{path}['{Shorten(name)}']";
            }
        }
        return name.Length == 0 ? $"{path}['']" : $"{path}.{name}";
    }

    public static void RequireArray(string file, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw new ConfigException(file, path, $"expected an array, found {Describe(element)}");
        }
    }

    public static void RequireObject(string file, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new ConfigException(file, path, $"expected an object, found {Describe(element)}");
        }
    }

    /// <summary>The member of an object, which must be there.</summary>
    public static JsonElement Member(string file, JsonElement obj, string path, string name)
    {
        if (!obj.TryGetProperty(name, out var value))
        {
            throw new ConfigException(file, path, $"missing member \"{name}\"");
        }
        return value;
    }

    /// <summary>A whole number in the 32-bit range, as the game's readers parse it from the number's text.</summary>
    public static int ReadInt(string file, JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Number
            && int.TryParse(element.GetRawText(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        throw new ConfigException(file, path, $"expected a whole number from {int.MinValue} to {int.MaxValue}, found {Describe(element)}");
    }

    /// <summary>A number that a 32-bit float holds without overflowing.</summary>
    public static float ReadFloat(string file, JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Number
            && float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value))
        {
            return value;
        }
        throw new ConfigException(file, path, $"expected a number within the range of a 32-bit float, found {Describe(element)}");
    }

    public static string ReadString(string file, JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return element.GetString() ?? "";
        }
        throw new ConfigException(file, path, $"expected a text, found {Describe(element)}");
    }

    /// <summary>An object whose members are all among <paramref name="allowed"/>; any other member is refused.</summary>
    public static void RequireMembers(string file, JsonElement element, string path, params string[] allowed)
    {
        RequireObject(file, element, path);
        foreach (var m in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, m.Name) < 0)
            {
                throw new ConfigException(file, MemberPath(path, m.Name), $"unknown member \"{Shorten(m.Name)}\" (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float ReadFloat(string file, JsonElement element, string path, float min, float max)
    {
        var value = ReadFloat(file, element, path);
        if (value < min || value > max)
        {
            throw new ConfigException(file, path, $"expected a number from {Number(min)} to {Number(max)}, found {Describe(element)}");
        }
        return value;
    }

    /// <summary>A number above 0 (a length, a duration, a size).</summary>
    public static float ReadPositive(string file, JsonElement element, string path)
    {
        var value = ReadFloat(file, element, path);
        if (!(value > 0f))
        {
            throw new ConfigException(file, path, $"expected a number above 0, found {Describe(element)}");
        }
        return value;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int ReadInt(string file, JsonElement element, string path, int min, int max)
    {
        var value = ReadInt(file, element, path);
        if (value < min || value > max)
        {
            throw new ConfigException(file, path, $"expected a whole number from {min} to {max}, found {Describe(element)}");
        }
        return value;
    }

    /// <summary>A colour as [red, green, blue], each a whole number from 0 to 255.</summary>
    public static Marchline.Engine.Color ReadColor(string file, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3)
        {
            throw new ConfigException(file, path, $"expected a colour [red, green, blue], found {Describe(element)}");
        }
        var r = ReadInt(file, element[0], ItemPath(path, 0), 0, 255);
        var g = ReadInt(file, element[1], ItemPath(path, 1), 0, 255);
        var b = ReadInt(file, element[2], ItemPath(path, 2), 0, 255);
        return Marchline.Engine.Color.Rgb(r, g, b);
    }

    /// <summary>A size as [x, y, z], each above 0.</summary>
    public static System.Numerics.Vector3 ReadSize(string file, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3)
        {
            throw new ConfigException(file, path, $"expected a size [x, y, z], found {Describe(element)}");
        }
        return new System.Numerics.Vector3(
            ReadPositive(file, element[0], ItemPath(path, 0)),
            ReadPositive(file, element[1], ItemPath(path, 1)),
            ReadPositive(file, element[2], ItemPath(path, 2)));
    }

    /// <summary>A text that must be one of <paramref name="names"/>, exactly as written.</summary>
    public static string ReadChoice(string file, JsonElement element, string path, IReadOnlyCollection<string> names)
    {
        if (element.ValueKind == JsonValueKind.String && element.GetString() is { } s && names.Contains(s))
        {
            return s;
        }
        throw new ConfigException(file, path, $"expected one of {string.Join(", ", names)}, found {Describe(element)}");
    }

    /// <summary>An enum value by its name, exactly as written: no numbers, no combinations, no other case.</summary>
    public static T ReadEnum<T>(string file, JsonElement element, string path) where T : struct, Enum =>
        Enum.Parse<T>(ReadChoice(file, element, path, Enum.GetNames<T>()));

    /// <summary>An array of objects, each handed to <paramref name="read"/> with its path.</summary>
    public static List<T> ReadList<T>(string file, JsonElement element, string path, Func<JsonElement, string, T> read)
    {
        RequireArray(file, element, path);
        var list = new List<T>(element.GetArrayLength());
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            list.Add(read(item, ItemPath(path, i++)));
        }
        return list;
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Short description of a value for error messages; long numbers and texts are cut.</summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{Shorten(element.GetString() ?? "")}\"",
        JsonValueKind.Number => Shorten(element.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Shorten(string text, int max = MAX_SHOWN_TEXT)
    {
        var s = text;
        if (text.Length > max)
        {
            var cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
            s = text[..cut] + "...";
        }
        // Keep a message on one line and free of control characters.
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (var i = 0; i < src.Length; i++)
            {
                span[i] = char.IsControl(src[i]) ? '?' : src[i];
            }
        });
    }
}
