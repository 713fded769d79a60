using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Flow;

public sealed class GameManagerTests : GameFixture, IDisposable
{
    /// <summary>Files in memory; counts the saves that reach the save file.</summary>
    private sealed class MemoryFileSystem : IFileSystem
    {
        private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

        public int Saves { get; private set; }

        public string PersistentDataPath => "/data";

        private static string Full(string path) => path.StartsWith('/') ? path : "/data/" + path;

        public bool Exists(string path) => _files.ContainsKey(Full(path));

        public byte[] ReadAllBytes(string path) => _files.TryGetValue(Full(path), out var b) ? b : throw new FileNotFoundException(path);

        public void WriteAllBytes(string path, byte[] bytes) => _files[Full(path)] = bytes;

        public void CreateDirectory(string path)
        {
        }

        public void WriteAndFlush(string path, byte[] bytes) => _files[Full(path)] = bytes;

        public void Replace(string sourcePath, string destinationPath, string? backupPath)
        {
            var dest = Full(destinationPath);
            if (backupPath is not null && _files.TryGetValue(dest, out var old))
            {
                _files[Full(backupPath)] = old;
            }
            _files[dest] = _files[Full(sourcePath)];
            _files.Remove(Full(sourcePath));
            if (dest.EndsWith(DataGameSave.DATA_LOCAL_NAME, StringComparison.Ordinal))
            {
                Saves++;
            }
        }

        public void MoveAside(string path, string newPath)
        {
            _files[Full(newPath)] = _files[Full(path)];
            _files.Remove(Full(path));
        }
    }

    private readonly MemoryFileSystem _files = new();
    private readonly MemoryPrefs _store = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));

    public GameManagerTests()
    {
        Platform.FileSystem = _files;
        Platform.KeyValueStore = _store;
        World.Clock = _clock;
        DataGameSave.Clock = _clock;
        DataGameSave.LocalTimeZone = TimeZoneInfo.Utc;
        // no model until the game loads one
        DataGameSave.data = null!;
    }

    private GameManager Create() => World.CreateNode("Game").AddComponent<GameManager>();

    [Fact]
    public void Losing_focus_and_pausing_save_once_each_and_coming_back_saves_nothing()
    {
        var game = Create();
        int first = _files.Saves;

        game.OnApplicationFocus(false);
        Assert.Equal(first + 1, _files.Saves);
        game.OnApplicationFocus(true);
        game.OnApplicationPause(true);
        Assert.Equal(first + 2, _files.Saves);
        game.OnApplicationPause(false);

        Assert.Equal(first + 2, _files.Saves);
        Assert.True(DataGameSave.data.IsPlaying);
    }

    [Fact]
    public void Quitting_ends_the_session_in_the_save()
    {
        var game = Create();

        game.OnApplicationQuit();

        Assert.False(DataGameSave.data.IsPlaying);
        Assert.Contains("\"IsPlaying\":false", System.Text.Encoding.UTF8.GetString(_files.ReadAllBytes("/data/" + DataGameSave.DATA_LOCAL_NAME)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(10_000, null, 7200)]
    [InlineData(10_000, 60, 60)]
    [InlineData(300, null, 300)]
    public void The_time_away_is_the_seconds_since_the_last_save_capped_by_the_stored_limit(int away, int? limit, int expected)
    {
        var game = Create();
        if (limit is { } l)
        {
            _store.SetInt(DataHelper.KEY_TIME_NOTIFICATION, l);
        }
        _clock.Advance(TimeSpan.FromSeconds(away));

        game.CheckTime();

        Assert.Equal(expected, DataGameSave.data.timeAFK);
    }

    [Fact]
    public void A_last_save_in_the_future_records_no_time_away()
    {
        var game = Create();
        DataGameSave.data.timeAFK = 5;
        _clock.Advance(TimeSpan.FromSeconds(-100));

        game.Init();

        Assert.Equal(5, DataGameSave.data.timeAFK);
    }
}
