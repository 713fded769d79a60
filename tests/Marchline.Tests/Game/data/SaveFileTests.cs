/*
 * Checks what the game's static save class writes and reads, using real files in a fixture's own
 * directory. Most tests relaunch to get a model, change it or the clock, save, and then relaunch
 * again, so that what they assert comes from the file and not from memory. The clock, file system
 * and directory are reached through the fixture or `Platform`, which makes dates and failed writes
 * repeatable. The last tests call `FileHelper` directly and cover its paths, missing files and
 * passwords.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

/// <summary>The save file's exact form, the first launch, and a save read back.</summary>
public sealed partial class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// starts with its own fixture and ends by disposing it.
    /// </summary>
    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The class holds 26 letters, 10 digits and 12 symbols, 48 in all, the same count that the
    /// identifier test expects to see used.
    /// </summary>
    [GeneratedRegex("^[A-Z0-9!@#$%^&*()_+]{20}$")]
    private static partial Regex TokenForm();

    [Fact]
    public void First_launch_writes_the_new_profile_at_once()
    {
        // No save or backup exists yet, so this launch has nothing to read and must create the
        // profile and write it itself.
        DataGameModel model = _fixture.Relaunch();

        Assert.Equal(SafeLoadResult.Missing, DataGameSave.LastLoadResult);
        Assert.True(File.Exists(_fixture.SavePath));
        string token = model.playFabToken!;
        Assert.Matches(TokenForm(), token);
        // The stamp counts whole seconds since the start of year 1, found by dividing ticks by
        // 10,000,000.
        long seconds = SaveFixture.Start.Ticks / TimeSpan.TicksPerSecond;
        // The text pins member order, the absence of blanks and the writing of null members. Only
        // the token is taken from the model, because it differs from run to run; renaming or
        // reordering a saved member breaks this test.
        string expected =
            "{\"playerLevelUpgradeSave\":{\"levelAmountPeople\":0,\"levelBonusYear\":0,\"levelBonusDamage\":0,\"levelBonusFireRate\":0}," +
            "\"playerStatsBaseSave\":{\"currentYear\":0,\"currentLevel\":1,\"currentDrone\":-1,\"currentGun\":-1,\"currentAmountPeople\":1," +
            "\"gold\":100,\"diamond\":0,\"listOwnedSkin\":[],\"listOwnedDrone\":[],\"listOwnedGun\":[]}," +
            "\"musicVolume\":1,\"soundVolume\":1,\"isAllowVibration\":true,\"language\":0," +
            "\"lastLogin\":{\"dayLogin\":14,\"monthLogin\":3,\"yearLogin\":2026,\"Timeoff\":" + seconds.ToString(CultureInfo.InvariantCulture) + "}," +
            "\"timeAFK\":0,\"IsPlaying\":true,\"isFirstPlay\":true,\"playFabLoginCustomID\":null,\"playFabToken\":\"" + token + "\"}";
        Assert.Equal(expected, File.ReadAllText(_fixture.SavePath, Encoding.UTF8));
        // A backup is made from the save being replaced, and the first write replaces nothing.
        Assert.False(File.Exists(_fixture.BackupPath));
    }

    [Fact]
    public void A_save_read_back_is_equal_and_unknown_members_are_skipped()
    {
        DataGameModel model = _fixture.Relaunch();
        model.playerLevelUpgradeSave = new PlayerLevelStatsUpgradeSave(3, 1, 4, 1);
        // The fourth argument is the gold, which is checked by name after the reload.
        model.playerStatsBaseSave = new PlayerBaseStatsSave(5, 27, 12, 1_234_567, 8, 2, 0)
        {
            listOwnedSkin = [0, 3, 7],
            listOwnedDrone = [2],
            listOwnedGun = [0, 1],
        };
        model.musicVolume = 0;
        model.isAllowVibration = false;
        model.timeAFK = 7200;
        model.IsPlaying = false;
        model.isFirstPlay = false;
        // The quote and backslash need JSON escapes and the last two characters are not ASCII, so
        // the round trip covers escaping and UTF-8 together.
        model.playFabLoginCustomID = "quote \" back\\slash é ✓";
        model.playFabToken = "&+!@#$%^*()_ABC09XYZ";
        // Forty days after 14 March is 23 April (14 + 40 - 31), the date asserted after the
        // reload.
        _fixture.Clock.Advance(TimeSpan.FromDays(40));
        Assert.True(DataGameSave.SaveToLocal());
        string written = DataGameSave.GetJson();
        Assert.Equal(written, File.ReadAllText(_fixture.SavePath, Encoding.UTF8));
        Assert.Contains("\"playFabToken\":\"&+!@#$%^*()_ABC09XYZ\"", written, StringComparison.Ordinal);

        DataGameModel again = _fixture.Relaunch();
        Assert.Equal(SafeLoadResult.Loaded, DataGameSave.LastLoadResult);
        // A different instance shows that the relaunch built its model anew rather than handing
        // back the one in memory.
        Assert.NotSame(model, again);
        // Comparing serialized text covers every written member at once, without an equality
        // method on the model.
        Assert.Equal(written, DataGameJson.Serialize(again));
        Assert.Equal(1_234_567, again.playerStatsBaseSave.gold);
        Assert.Equal([0, 3, 7], again.playerStatsBaseSave.listOwnedSkin);
        Assert.Equal(23, again.lastLogin.dayLogin);
        Assert.Equal(4, again.lastLogin.monthLogin);

        // A later version's extra members, at the root and inside a record, are skipped.
        string extended = written
            .Replace("{\"playerLevelUpgradeSave\"", "{\"future\":{\"a\":[1,{\"b\":null}]},\"playerLevelUpgradeSave\"", StringComparison.Ordinal)
            .Replace("\"gold\"", "\"gems\":[9],\"gold\"", StringComparison.Ordinal);
        File.WriteAllText(_fixture.SavePath, extended);
        Assert.Equal(written, DataGameJson.Serialize(_fixture.Relaunch()));
        Assert.Equal(SafeLoadResult.Loaded, DataGameSave.LastLoadResult);
    }

    /// <summary>
    /// Each row lands on 23:59:59 local time, the last second of a day. At offset -5, 04:59:59 UTC
    /// on the 15th is still the 14th locally, so a stamp taken from the UTC date would be wrong.
    /// </summary>
    [Theory]
    [InlineData(2, "2026-03-14T21:59:59", "2026-03-14T23:59:59")]
    [InlineData(-5, "2026-03-15T04:59:59", "2026-03-14T23:59:59")]
    [InlineData(0, "2026-12-31T23:59:59", "2026-12-31T23:59:59")]
    public void A_save_stamps_the_local_date_and_whole_seconds(int offsetHours, string utc, string local)
    {
        DataGameSave.LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        _fixture.Relaunch();
        // Both styles together read the text as UTC and keep it so; the time zone of the machine
        // running the test has no part in it.
        DateTime utcNow = DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // 9,999,999 ticks is one tick short of a second. Rounding up would move the stamp to the
        // next day, and in the last row to the next year.
        _fixture.Clock.UtcNow = utcNow.AddTicks(9_999_999); // a fraction of a second is dropped, not rounded

        DataGameSave.SaveToLocal();

        DateTime expected = DateTime.Parse(local, CultureInfo.InvariantCulture);
        DateLogin stamp = _fixture.Relaunch().lastLogin;
        Assert.Equal((expected.Day, expected.Month, expected.Year), (stamp.dayLogin, stamp.monthLogin, stamp.yearLogin));
        // Timeoff is counted from local wall-clock time, not from UTC, so it agrees with the day,
        // month and year beside it.
        Assert.Equal(expected.Ticks / TimeSpan.TicksPerSecond, stamp.Timeoff);
    }

    [Fact]
    public void Identifiers_use_exactly_the_48_characters()
    {
        var seen = new HashSet<char>();
        var tokens = new HashSet<string>();
        for (int i = 0; i < 500; i++)
        {
            // Moves the clock so that no two identifiers are requested at the same clock reading.
            _fixture.Clock.Advance(TimeSpan.FromMilliseconds(7));
            string token = DataGameSave.GetToken();
            Assert.Matches(TokenForm(), token);
            tokens.Add(token);
            seen.UnionWith(token);
        }
        // 500 identifiers of 20 characters give 10,000 draws, some 208 per character if evenly
        // spread, so one that never turns up points to a fault in the choice. The form check rules
        // out any character beyond the 48.
        Assert.Equal(48, seen.Count);
        Assert.Equal(500, tokens.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Loading_hands_the_saved_switches_to_the_sound_player(int music, int sound)
    {
        DataGameModel model = _fixture.Relaunch();
        model.musicVolume = music;
        model.soundVolume = sound;
        DataGameSave.SaveToLocal();
        // Sets each switch to the opposite of the saved value, so the assertion can hold only if
        // loading applied the saved ones.
        SoundPlayer.ApplySwitches(1 - music, 1 - sound);

        _fixture.Relaunch();

        // The one saved sound switch drives both the game sounds and the interface sounds.
        Assert.Equal((music, sound, sound), (SoundPlayer.MusicVolume, SoundPlayer.SoundsVolume, SoundPlayer.InterfaceSoundsVolume));
        // The player's switches are static and outlive this test, so both are turned on again for
        // whatever runs next.
        SoundPlayer.ApplySwitches(1, 1);
    }

    [Fact]
    public void Only_the_first_CheckInit_of_a_run_loads()
    {
        DataGameModel first = _fixture.Relaunch();
        // A second load would find this broken text, set it aside and replace the model; the same
        // instance and an empty list show that the file was not read.
        File.WriteAllText(_fixture.SavePath, "{");

        DataGameSave.CheckInit();

        Assert.Same(first, DataGameSave.data);
        Assert.Empty(_fixture.SetAside());
    }

    [Fact]
    public void Each_save_keeps_the_previous_one_as_the_backup()
    {
        DataGameModel model = _fixture.Relaunch();
        string first = File.ReadAllText(_fixture.SavePath);
        model.playerStatsBaseSave.gold = 555;

        Assert.True(DataGameSave.SaveToLocal());

        Assert.Equal(first, File.ReadAllText(_fixture.BackupPath));
        Assert.Contains("\"gold\":555", File.ReadAllText(_fixture.SavePath), StringComparison.Ordinal);
        // The temporary file used for writing must be gone once the save is in place.
        Assert.False(File.Exists(_fixture.SavePath + SafeFile.TEMP_SUFFIX));
    }

    /// <summary>
    /// Each row breaks a different step of the write: making the folder, writing the data, or
    /// swapping the new file in.
    /// </summary>
    [Theory]
    [InlineData(nameof(IFileSystem.CreateDirectory))]
    [InlineData(nameof(IFileSystem.WriteAndFlush))]
    [InlineData(nameof(IFileSystem.Replace))]
    public void A_failed_write_leaves_the_old_file_and_is_logged(string failingStep)
    {
        DataGameModel model = _fixture.Relaunch();
        byte[] before = File.ReadAllBytes(_fixture.SavePath);
        var faulty = new FaultyFileSystem(_fixture.FileSystem) { FailingStep = failingStep };
        // Swapped in only after the relaunch, so that the first save succeeds and there is an old
        // file to protect.
        Platform.FileSystem = faulty;
        model.playerStatsBaseSave.gold = 9;

        Assert.False(DataGameSave.SaveToLocal());

        Assert.Equal(before, File.ReadAllBytes(_fixture.SavePath));
        Assert.True(_fixture.Logged(LogLevel.Error, "Could not write"));
        // The change stays in memory after the failure, which is what lets a later save still
        // write it.
        Assert.Equal(9, DataGameSave.data.playerStatsBaseSave.gold);

        // The next save moment tries again.
        faulty.FailingStep = null;
        Assert.True(DataGameSave.SaveToLocal());
        Assert.Equal(9, _fixture.Relaunch().playerStatsBaseSave.gold);
    }

    [Fact]
    public void A_password_is_refused_rather_than_ignored()
    {
        string path = FileHelper.GetWritablePath("secret");

        // A non-empty password gives null and no file, so a caller cannot believe its text was
        // protected. An empty one means no password, and the call goes through.
        Assert.Null(FileHelper.SaveFileWithPassword("text", path, "pw", true));
        Assert.False(File.Exists(path));
        Assert.Equal(path, FileHelper.SaveFileWithPassword("text", path, "", true));
        Assert.Null(FileHelper.LoadFileWithPassword(path, "pw", true));
        Assert.Equal("text", FileHelper.LoadFileWithPassword(path, "", true));
    }

    [Fact]
    public void FileHelper_paths_and_missing_files()
    {
        // The name is appended as given: its forward slash stays even where the platform's
        // separator differs.
        Assert.Equal(_fixture.Directory + Path.DirectorySeparatorChar + "a/b.txt", FileHelper.GetWritablePath("a/b.txt"));
        // An empty path or a missing file gives null instead of an exception, so callers must
        // check the result.
        Assert.Null(FileHelper.SaveFile([1], "", false));
        Assert.Null(FileHelper.LoadFile("", false));
        Assert.Null(FileHelper.LoadFile("none", false));
        Assert.Null(FileHelper.LoadFileWithPassword("none", "", false));

        // A relative path goes under the data directory, its folder made on the way.
        string? full = FileHelper.SaveFile([1, 2, 3], Path.Combine("deep", "er", "file.bin"), false);

        Assert.Equal(Path.Combine(_fixture.Directory, "deep", "er", "file.bin"), full);
        // The last argument is true here because the path is already full; with false, as above,
        // it is taken relative to the data directory.
        Assert.Equal([1, 2, 3], FileHelper.LoadFile(full!, true));
    }
}
