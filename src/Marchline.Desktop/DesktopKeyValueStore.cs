using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The persistent key-value store as a small JSON file ("prefs.json") in the data directory, written the same
/// safe way as the save: atomically, with the previous file kept as a backup, and a damaged file set aside.
/// A store made for the game writes off the frame loop: a save hands the work to a pool thread, which turns the
/// values into the file's bytes and writes them (the latest values win); <see cref="Flush"/> waits for it.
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
    private readonly bool _background;
    // guards the values against the writer's reading, and the hand-over flags
    private readonly object _gate = new();
    private readonly PoolWriter? _writer;
    private bool _dirty;
    private bool _writeWanted;
    private bool _lastFailed;

    /// <param name="background">True: saves are written on a pool thread (the game); false: before <see cref="Save"/> returns.</param>
    public DesktopKeyValueStore(IFileSystem fileSystem, IClock clock, string fileName = FILE_NAME, bool background = false)
    {
        _fileSystem = fileSystem;
        _background = background;
        // the writer logs into the game that made the store
        _writer = background ? new PoolWriter(_gate, () => _writeWanted, WriteLatest) : null;
        _path = Path.Combine(fileSystem.PersistentDataPath, fileName);
        _values = SafeFile.Load(fileSystem, _path, Parse, clock, out SafeLoadResult result) ?? new PrefsFile();
        if (result == SafeLoadResult.Damaged)
        {
            Log.Error($"{_path} and its backup could not be read: preferences start empty");
        }
        // room for the keys a game writes first in its frames (a win counted for the rating prompt)
        _values.Ints.EnsureCapacity(_values.Ints.Count + KEYS_AHEAD);
        _values.Floats.EnsureCapacity(_values.Floats.Count + KEYS_AHEAD);
        _values.Strings.EnsureCapacity(_values.Strings.Count + KEYS_AHEAD);
    }

    // more than the game's own keys of one kind
    private const int KEYS_AHEAD = 32;

    public string FilePath => _path;

    public int GetInt(string key, int defaultValue) => _values.Ints.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.Ints.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        lock (_gate)
        {
            Forget(key);
            _values.Ints[key] = value;
            _dirty = true;
        }
    }

    public float GetFloat(string key, float defaultValue) => _values.Floats.TryGetValue(key, out float value) ? value : defaultValue;

    public void SetFloat(string key, float value)
    {
        if (_values.Floats.TryGetValue(key, out float old) && old.Equals(value))
        {
            return;
        }
        lock (_gate)
        {
            Forget(key);
            _values.Floats[key] = value;
            _dirty = true;
        }
    }

    public string GetString(string key, string defaultValue) => _values.Strings.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_values.Strings.TryGetValue(key, out string? old) && old == value)
        {
            return;
        }
        lock (_gate)
        {
            Forget(key);
            _values.Strings[key] = value;
            _dirty = true;
        }
    }

    public bool HasKey(string key) => _values.Ints.ContainsKey(key) || _values.Floats.ContainsKey(key) || _values.Strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _dirty |= Forget(key);
        }
    }

    /// <summary>
    /// Writes the changed values. Off the loop the write is only handed over, and the answer is whether the
    /// last write that finished reached the disk (its failure was logged).
    /// </summary>
    public bool Save()
    {
        if (!_background)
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
        lock (_gate)
        {
            if (_dirty)
            {
                _dirty = false;
                _writeWanted = true;
                _writer!.Wake();
            }
            return !_lastFailed;
        }
    }

    /// <summary>Waits for the writes handed over so far; false when the last one failed.</summary>
    public bool Flush()
    {
        _writer?.Wait();
        lock (_gate)
        {
            return !_lastFailed;
        }
    }

    // on the pool thread: the latest values (a save made meanwhile is written by the next run)
    private void WriteLatest()
    {
        byte[] bytes;
        lock (_gate)
        {
            _writeWanted = false;
            bytes = JsonSerializer.SerializeToUtf8Bytes(_values, Json.PrefsFile);
        }
        bool written;
        try
        {
            written = SafeFile.Write(_fileSystem, _path, bytes);
        }
        catch (Exception e)
        {
            // the pool thread must outlive a failed write; the values stay in memory for the next save
            Log.Error($"Could not write {_path} ({e.GetType().Name}: {e.Message})");
            written = false;
        }
        lock (_gate)
        {
            _lastFailed = !written;
            if (!written)
            {
                _dirty = true;
            }
        }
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
