/*
 * Drives the game manager's focus, pause, quit and time-away handling on in-memory files and
 * preferences with a hand-moved clock. The constructor installs these and clears the save model,
 * so it must run before Create, after which the tests find a loaded model. The tests then call the
 * platform callbacks directly and look at the number of saves, the model and the written file.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Flow;

public sealed class GameManagerTests : GameFixture, IDisposable
{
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
        // Counted after creation, so saves made while starting up do not matter.
        int first = _files.Saves;

        game.OnApplicationFocus(false);
        Assert.Equal(first + 1, _files.Saves);
        game.OnApplicationFocus(true);
        game.OnApplicationPause(true);
        // Also covers the return of focus above: a save there would make this first + 3.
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
        // The written file is read as well, since the flag in memory would look right even if
        // quitting saved nothing.
        Assert.Contains("\"IsPlaying\":false", System.Text.Encoding.UTF8.GetString(_files.ReadAllBytes("/data/" + DataGameSave.DATA_LOCAL_NAME)), StringComparison.Ordinal);
    }

    /// <summary>
    /// With no stored limit, 10,000 seconds away are cut to 7200, while 300 stay as they are; a
    /// stored limit of 60 takes the place of 7200.
    /// </summary>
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
        // A marker value: finding 5 again shows that neither -100 nor 0 was written.
        DataGameSave.data.timeAFK = 5;
        _clock.Advance(TimeSpan.FromSeconds(-100));

        game.Init();

        Assert.Equal(5, DataGameSave.data.timeAFK);
    }
}
