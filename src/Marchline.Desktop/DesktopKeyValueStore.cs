using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The persistent key-value store as a small JSON file ("prefs.json") in the data directory, written the same
/// safe way as the save: atomically, with the previous file kept as a backup, and a damaged file set aside.
/// </summary>
public sealed class DesktopKeyValueStore : IKeyValueStore
{
    public const string FILE_NAME = "prefs.json";

    private static readonly PrefsJsonContext Json = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    });

    private readonly IFileSystem _fileSystem;
    private readonly string _path;
    private readonly PrefsFile _values;
    private bool _dirty;

    public DesktopKeyValueStore(IFileSystem fileSystem, IClock clock, string fileName = FILE_NAME)
    {
        _fileSystem = fileSystem;
        _path = Path.Combine(fileSystem.PersistentDataPath, fileName);
        _values = SafeFile.Load(fileSystem, _path, Parse, clock, out SafeLoadResult result) ?? new PrefsFile();
        if (result == SafeLoadResult.Damaged)
        {
            Log.Error($"{_path} and its backup could not be read: preferences start empty");
        }
    }

    public string FilePath => _path;

    public int GetInt(string key, int defaultValue) => _values.Ints.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.Ints.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        Forget(key);
        _values.Ints[key] = value;
        _dirty = true;
    }

    public float GetFloat(string key, float defaultValue) => _values.Floats.TryGetValue(key, out float value) ? value : defaultValue;

    public void SetFloat(string key, float value)
    {
        if (_values.Floats.TryGetValue(key, out float old) && old.Equals(value))
        {
            return;
        }
        Forget(key);
        _values.Floats[key] = value;
        _dirty = true;
    }

    public string GetString(string key, string defaultValue) => _values.Strings.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_values.Strings.TryGetValue(key, out string? old) && old == value)
        {
            return;
        }
        Forget(key);
        _values.Strings[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.Ints.ContainsKey(key) || _values.Floats.ContainsKey(key) || _values.Strings.ContainsKey(key);

    public void DeleteKey(string key) => _dirty |= Forget(key);

    public bool Save()
    {
        if (!_dirty)
        {
            return true;
        }
        if (!SafeFile.Write(_fileSystem, _path, JsonSerializer.SerializeToUtf8Bytes(_values, Json.PrefsFile)))
        {
            return false;
        }
        _dirty = false;
        return true;
    }

    // A key holds one kind of value at a time.
    private bool Forget(string key) => _values.Ints.Remove(key) | _values.Floats.Remove(key) | _values.Strings.Remove(key);

    private static PrefsFile? Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }
        PrefsFile? file = JsonSerializer.Deserialize(json, Json.PrefsFile);
        if (file is null)
        {
            return null;
        }
        if (file.Ints is null || file.Floats is null || file.Strings is null)
        {
            throw new InvalidDataException("a table of values is null");
        }
        foreach (string? value in file.Strings.Values)
        {
            if (value is null)
            {
                throw new InvalidDataException("a text value is null");
            }
        }
        return file;
    }
}

internal sealed class PrefsFile
{
    [JsonRequired, JsonPropertyName("int")]
    public Dictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);

    [JsonRequired, JsonPropertyName("float")]
    public Dictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);

    [JsonRequired, JsonPropertyName("string")]
    public Dictionary<string, string> Strings { get; set; } = new(StringComparer.Ordinal);
}

[JsonSerializable(typeof(PrefsFile))]
internal sealed partial class PrefsJsonContext : JsonSerializerContext;
