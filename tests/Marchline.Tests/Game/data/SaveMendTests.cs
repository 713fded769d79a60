/*
 * Tests how loading recovers when the save or its backup is damaged, missing or unreadable. Each
 * test first puts files in the fixture's directory, some also swap in a file system that fails at
 * one step, and then a relaunch does the loading. The result is judged by the load result, the
 * model's gold, the files left behind and the log. Gold tells the source apart: a new profile has
 * 100, while the planted saves carry other amounts.
 */
using System.Text;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

/// <summary>Damaged saves are kept aside, the backup is tried, and only then a new profile starts.</summary>
public sealed class SaveMendTests : IDisposable
{
    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>A whole save of a played profile, as this game writes it.</summary>
    private static string PlayedSave(int gold)
    {
        // The model is serialized directly and never goes through a save, so its lastLogin stays
        // all zeros. The "record null" case searches for exactly that text.
        var model = new DataGameModel { playFabToken = "TOKEN0123456789ABCDE" };
        model.playerStatsBaseSave.gold = gold;
        // Level and gun differ from a new profile's level 1 and empty list, so a restored profile
        // cannot be mistaken for a fresh one.
        model.playerStatsBaseSave.currentLevel = 12;
        model.playerStatsBaseSave.listOwnedGun.Add(1);
        return DataGameJson.Serialize(model);
    }

    /// <summary>
    /// The first value names the case and the second is the file's whole content. The Replace calls
    /// depend on the exact serialized form: one that finds nothing leaves a good save, which then
    /// loads and fails its case. "Too large" uses 3000000000, above the int limit of 2147483647.
    /// "Deep nesting" hides 5,000 arrays in an unknown member, which would be skipped if it were
    /// shallow, so it is the depth that must be refused.
    /// </summary>
    public static TheoryData<string, string> DamagedContents()
    {
        string good = PlayedSave(4321);
        return new TheoryData<string, string>
        {
            { "empty", "" },
            { "null", "null" },
            { "null with blanks", " \r\n null \n" },
            { "blanks only", "   \n" },
            { "truncated", good[..(good.Length / 2)] },
            { "array", "[]" },
            { "text", "\"datagame\"" },
            { "number", "42" },
            { "empty object", "{}" },
            { "member missing", good.Replace("\"gold\":4321,", "", StringComparison.Ordinal) },
            { "wrong type", good.Replace("\"gold\":4321", "\"gold\":\"4321\"", StringComparison.Ordinal) },
            { "record null", good.Replace("\"lastLogin\":{\"dayLogin\":0,\"monthLogin\":0,\"yearLogin\":0,\"Timeoff\":0}", "\"lastLogin\":null", StringComparison.Ordinal) },
            { "list null", good.Replace("\"listOwnedGun\":[1]", "\"listOwnedGun\":null", StringComparison.Ordinal) },
            { "too large", good.Replace("\"gold\":4321", "\"gold\":3000000000", StringComparison.Ordinal) },
            { "exponent", good.Replace("\"gold\":4321", "\"gold\":1e400", StringComparison.Ordinal) },
            { "trailing text", good + "x" },
            { "two objects", good + good },
            { "comment", "/* c */" + good },
            { "deep nesting", good.Replace("\"gold\":4321", "\"x\":" + new string('[', 5000) + new string(']', 5000) + ",\"gold\":4321", StringComparison.Ordinal) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_save_is_set_aside_and_a_new_profile_starts(string why, string content)
    {
        // Kept as bytes so that the file set aside can be compared exactly, with no decoding in
        // between.
        byte[] bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(_fixture.SavePath, bytes);

        DataGameModel model = _fixture.Relaunch();

        Assert.Equal(SafeLoadResult.Damaged, DataGameSave.LastLoadResult);
        Assert.Equal(100, model.playerStatsBaseSave.gold);
        // The new profile gets a fresh token of the usual 20 characters.
        Assert.Equal(20, model.playFabToken?.Length);
        string aside = Assert.Single(_fixture.SetAside());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(_fixture.SavePath), why); // nothing is written until the next save moment
        Assert.True(_fixture.Logged(LogLevel.Error, "is damaged"));
        Assert.True(_fixture.Logged(LogLevel.Error, "a new profile starts"));

        // The first save after the damage must write the new profile without touching the file set
        // aside, which holds all that is left of the player's old data.
        Assert.True(DataGameSave.SaveToLocal());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(100, _fixture.Relaunch().playerStatsBaseSave.gold);
    }

    /// <summary>
    /// A lenient decoder would turn the bad byte into a replacement character and load an altered
    /// token without a word.
    /// </summary>
    [Fact]
    public void Invalid_UTF8_in_a_text_member_is_damage_not_silently_replaced()
    {
        byte[] good = Encoding.UTF8.GetBytes(PlayedSave(4321));
        // The index counts characters but is used on bytes. The two agree because this save holds
        // only ASCII text.
        int at = Encoding.UTF8.GetString(good).IndexOf("TOKEN", StringComparison.Ordinal);
        // The byte 0xFF cannot occur anywhere in valid UTF-8.
        good[at] = 0xFF;
        File.WriteAllBytes(_fixture.SavePath, good);

        _fixture.Relaunch();

        Assert.Equal(SafeLoadResult.Damaged, DataGameSave.LastLoadResult);
        Assert.Single(_fixture.SetAside());
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The mark is three bytes ahead of the JSON, as some text editors add it. Gold of 77 shows
        // that the save itself was read and no new profile was started.
        File.WriteAllBytes(_fixture.SavePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(PlayedSave(77))]);

        Assert.Equal(77, _fixture.Relaunch().playerStatsBaseSave.gold);
        Assert.Equal(SafeLoadResult.Loaded, DataGameSave.LastLoadResult);
    }

    /// <summary>
    /// With false there is no save at all. A backup found alone must still be restored, and the
    /// launch must not count as a first one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_good_backup_is_used_and_put_back_in_place(bool saveIsDamaged)
    {
        string backup = PlayedSave(900);
        File.WriteAllText(_fixture.BackupPath, backup);
        if (saveIsDamaged)
        {
            File.WriteAllText(_fixture.SavePath, "{\"playerLevel");
        }

        DataGameModel model = _fixture.Relaunch();

        Assert.Equal(SafeLoadResult.RestoredFromBackup, DataGameSave.LastLoadResult);
        Assert.Equal(900, model.playerStatsBaseSave.gold);
        Assert.Equal(12, model.playerStatsBaseSave.currentLevel);
        // The backup is copied, not moved: afterwards both files hold the same text.
        Assert.Equal(backup, File.ReadAllText(_fixture.SavePath));
        Assert.Equal(backup, File.ReadAllText(_fixture.BackupPath));
        // Only a damaged save leaves a file aside; a missing one has nothing to keep.
        Assert.Equal(saveIsDamaged ? 1 : 0, _fixture.SetAside().Length);
        Assert.True(_fixture.Logged(LogLevel.Debug, "restored from its backup"));
    }

    /// <summary>
    /// With false only the bad backup exists, yet the result is Damaged and not Missing, because
    /// there was once something to load.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_backup_is_set_aside_too(bool saveExists)
    {
        File.WriteAllText(_fixture.BackupPath, "null");
        if (saveExists)
        {
            File.WriteAllText(_fixture.SavePath, "");
        }

        DataGameModel model = _fixture.Relaunch();

        Assert.Equal(SafeLoadResult.Damaged, DataGameSave.LastLoadResult);
        Assert.Equal(100, model.playerStatsBaseSave.gold);
        // Without an argument the fixture lists only the files set aside from the main save. Those
        // from the backup are asked for by the backup's own name.
        Assert.Equal(saveExists ? 1 : 0, _fixture.SetAside().Length);
        Assert.Equal("null", File.ReadAllText(Assert.Single(_fixture.SetAside(DataGameSave.DATA_LOCAL_NAME + SafeFile.BACKUP_SUFFIX))));
        Assert.False(File.Exists(_fixture.BackupPath));
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_damaged_file()
    {
        // The name carries the fixture's clock time to the second. The clock does not move here,
        // so every damaged file in this test competes for the same name.
        string stem = _fixture.SavePath + SafeFile.DAMAGED_MARK + "20260314-092653";
        File.WriteAllText(stem, "first");
        File.WriteAllText(stem + "-2", "second");
        File.WriteAllText(_fixture.SavePath, "third");

        _fixture.Relaunch();

        Assert.Equal("first", File.ReadAllText(stem));
        Assert.Equal("second", File.ReadAllText(stem + "-2"));
        // The plain name and -2 are taken, so the third file gets -3.
        Assert.Equal("third", File.ReadAllText(stem + "-3"));

        // The next damaged file within the same second takes the next free name.
        File.WriteAllText(_fixture.SavePath, "fourth");
        _fixture.Relaunch();
        Assert.Equal("fourth", File.ReadAllText(stem + "-4"));
        Assert.Equal(4, _fixture.SetAside().Length);
    }

    [Fact]
    public void A_save_that_cannot_be_moved_aside_is_left_in_place_and_logged()
    {
        File.WriteAllText(_fixture.SavePath, "{");
        // Must be in place before the relaunch, since the move is attempted during loading.
        Platform.FileSystem = new FaultyFileSystem(_fixture.FileSystem) { FailingStep = nameof(IFileSystem.MoveAside) };

        DataGameModel model = _fixture.Relaunch();

        Assert.Equal(100, model.playerStatsBaseSave.gold);
        // When the move fails the damaged file stays where it was, still whole, and the game
        // starts with a new profile all the same.
        Assert.Equal("{", File.ReadAllText(_fixture.SavePath));
        Assert.True(_fixture.Logged(LogLevel.Error, "Could not set"));
    }

    [Fact]
    public void An_unreadable_save_is_not_taken_for_a_first_launch()
    {
        // The content is good and only the reading fails, so the result depends on how a read
        // error is classed, not on the text.
        File.WriteAllText(_fixture.SavePath, PlayedSave(5));
        Platform.FileSystem = new FaultyFileSystem(_fixture.FileSystem) { FailingStep = nameof(IFileSystem.ReadAllBytes) };

        _fixture.Relaunch();

        // Not "missing", so no new profile is written over it at once.
        Assert.Equal(SafeLoadResult.Damaged, DataGameSave.LastLoadResult);
        Assert.True(_fixture.Logged(LogLevel.Error, "unreadable"));
    }
}
