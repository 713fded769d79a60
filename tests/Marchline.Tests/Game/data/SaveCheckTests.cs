/*
 * Drives the static DataGameSave through saves and relaunches, using a fixture that holds the save
 * file, its backup and the log lines. The tests cover the mending of out-of-range values by
 * CheckAgainst, the rotation of save into backup, and the notice for the player, which TakeNotice
 * hands out once and then clears. Order matters throughout: Relaunch loads the file, CheckAgainst
 * mends the loaded model, and SaveToLocal writes it back.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

/// <summary>
/// A save from elsewhere (a hand edit, an older build, another machine) is brought within the tables it indexes
/// when it is loaded, each change logged, and its unmended form never becomes the backup.
/// </summary>
public sealed class SaveCheckTests : IDisposable
{
    /// <summary>
    /// Loaded once for the class and shared by the theory data and the tests, so limits are taken
    /// from the shipped tables instead of being written out.
    /// </summary>
    private static readonly ConfigTables Tables = ConfigTables.Load(ShippedContent.With());

    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The highest valid level is the last index: a ladder of 20 steps allows levels 0 to 19.
    /// </summary>
    private static int Top(int[] ladder) => ladder.Length - 1;

    // the member, how to set it, how to read it, and the value it must come back as
    public static TheoryData<string, Action<DataGameModel>, Func<DataGameModel, int>, int> OutOfRange() => new()
    {
        { "levelBonusDamage one past its ladder", m => m.playerLevelUpgradeSave.levelBonusDamage = Tables.DamageUpgrade.Length, m => m.playerLevelUpgradeSave.levelBonusDamage, Top(Tables.DamageUpgrade) },
        { "levelBonusFireRate far past", m => m.playerLevelUpgradeSave.levelBonusFireRate = 1000, m => m.playerLevelUpgradeSave.levelBonusFireRate, Tables.FireRateUpgrade.Length - 1 },
        { "levelAmountPeople below 0", m => m.playerLevelUpgradeSave.levelAmountPeople = -7, m => m.playerLevelUpgradeSave.levelAmountPeople, 0 },
        { "levelBonusYear past", m => m.playerLevelUpgradeSave.levelBonusYear = Tables.YearUpgrade.Length, m => m.playerLevelUpgradeSave.levelBonusYear, Top(Tables.YearUpgrade) },
        { "currentAmountPeople 100000", m => m.playerStatsBaseSave.currentAmountPeople = 100000, m => m.playerStatsBaseSave.currentAmountPeople, PlayerManager.MAX_PLAYER },
        { "currentAmountPeople 0", m => m.playerStatsBaseSave.currentAmountPeople = 0, m => m.playerStatsBaseSave.currentAmountPeople, 1 },
        { "currentDrone past its catalogue", m => m.playerStatsBaseSave.currentDrone = Tables.DroneData.listDroneData.Count, m => m.playerStatsBaseSave.currentDrone, -1 },
        { "currentGun below none", m => m.playerStatsBaseSave.currentGun = -5, m => m.playerStatsBaseSave.currentGun, -1 },
        { "gold negative", m => m.playerStatsBaseSave.gold = -100, m => m.playerStatsBaseSave.gold, 0 },
        { "diamond negative", m => m.playerStatsBaseSave.diamond = -1, m => m.playerStatsBaseSave.diamond, 0 },
        { "currentYear negative", m => m.playerStatsBaseSave.currentYear = -3, m => m.playerStatsBaseSave.currentYear, 0 },
        { "currentLevel 0", m => m.playerStatsBaseSave.currentLevel = 0, m => m.playerStatsBaseSave.currentLevel, 1 },
    };

    /// <summary>
    /// Two saves leave a good file and a good backup, one member is then set out of range in the
    /// file, and a relaunch has to mend it. The set and read delegates let one body serve every
    /// member in the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_out_of_range_member_is_brought_into_range_and_logged_and_the_unmended_file_never_becomes_the_backup(
        string what, Action<DataGameModel> set, Func<DataGameModel, int> read, int expected)
    {
        // a good save and its backup, then the file edited by hand
        _fixture.Relaunch();
        DataGameSave.SaveToLocal();
        // Read between the two saves: the second save moves exactly these bytes into the backup,
        // so they are what the backup must still hold later.
        byte[] goodBackup = File.ReadAllBytes(_fixture.SavePath);
        DataGameSave.SaveToLocal();
        // The edit goes through the model and is serialized again, so the file stays well formed
        // and the range of one member is all that is wrong with it.
        var edited = DataGameJson.Parse(File.ReadAllBytes(_fixture.SavePath))!;
        set(edited);
        int bad = read(edited);
        File.WriteAllText(_fixture.SavePath, DataGameJson.Serialize(edited));

        var model = _fixture.Relaunch();
        // Mends the loaded model in place, which is why the reference returned by Relaunch shows
        // the corrected value below.
        DataGameSave.CheckAgainst(Tables);

        Assert.True(read(model) == expected, $"{what}: {read(model)}");
        Assert.True(DataGameSave.Mended > 0, what);
        // The log line must carry both values: for levelAmountPeople at -7 it contains \"was -7\"
        // and \"set to 0\".
        Assert.True(_fixture.Lines.Exists(l => l.Level == LogLevel.Error && l.Message.StartsWith("save: ", StringComparison.Ordinal)
            && l.Message.Contains($"was {bad}", StringComparison.Ordinal) && l.Message.Contains($"set to {expected}", StringComparison.Ordinal)), what);
        Assert.Equal(DataGameSave.NOTICE_MENDED, DataGameSave.TakeNotice());
        Assert.Null(DataGameSave.TakeNotice());

        // the first save writes the mended profile and leaves the backup alone; later saves rotate as usual
        DataGameSave.SaveToLocal();
        Assert.Equal(expected, read(DataGameJson.Parse(File.ReadAllBytes(_fixture.SavePath))!));
        Assert.Equal(goodBackup.Length, File.ReadAllBytes(_fixture.BackupPath).Length);
        // Had the first save rotated as usual, the out-of-range file would now be the backup and
        // the good copy would be gone.
        Assert.Equal(goodBackup, File.ReadAllBytes(_fixture.BackupPath));
        // By now the file on disk holds the mended profile, so rotating it into the backup is
        // right again.
        DataGameSave.SaveToLocal();
        Assert.Equal(expected, read(DataGameJson.Parse(File.ReadAllBytes(_fixture.BackupPath))!));
    }

    [Fact]
    public void A_save_within_its_tables_is_left_as_it_is_and_says_nothing()
    {
        var model = _fixture.Relaunch();
        // The last step and the last drone are the highest values allowed, so this catches a limit
        // that is off by one.
        model.playerLevelUpgradeSave.levelBonusDamage = Top(Tables.DamageUpgrade);
        model.playerStatsBaseSave.currentDrone = Tables.DroneData.listDroneData.Count - 1;
        DataGameSave.SaveToLocal();

        _fixture.Relaunch();
        DataGameSave.CheckAgainst(Tables);

        Assert.Equal(0, DataGameSave.Mended);
        Assert.Null(DataGameSave.TakeNotice());
        Assert.DoesNotContain(_fixture.Lines, l => l.Message.StartsWith("save: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("restored", DataGameSave.NOTICE_RESTORED)]
    [InlineData("damaged", DataGameSave.NOTICE_DAMAGED)]
    [InlineData("read-only", DataGameSave.NOTICE_READ_ONLY)]
    public void The_player_is_told_once_when_the_save_was_not_simply_loaded(string how, string notice)
    {
        _fixture.Relaunch();
        DataGameSave.SaveToLocal();
        // The second save is what creates the backup, which the restored case needs to fall back
        // on.
        DataGameSave.SaveToLocal();
        // The read-only case has no branch because its files stay intact; its problem is set after
        // the relaunch.
        switch (how)
        {
            case "restored":
                File.WriteAllText(_fixture.SavePath, "{ torn");
                break;
            case "damaged":
                File.WriteAllText(_fixture.SavePath, "{ torn");
                File.WriteAllText(_fixture.BackupPath, "{ torn too");
                break;
        }

        _fixture.Relaunch();
        // Assigned in all three cases, so that the static property is null when the notice should
        // come from the damaged files.
        DataGameSave.StorageProblem = how == "read-only" ? "Permission denied" : null;

        Assert.Equal(notice, DataGameSave.TakeNotice());
        Assert.Null(DataGameSave.TakeNotice());
    }

    [Fact]
    public void Saves_that_fail_later_are_said_on_the_next_home_page_once()
    {
        _fixture.Relaunch();
        // Shows that no notice is waiting, so the one taken later must come from the failed
        // writes.
        Assert.Null(DataGameSave.TakeNotice());
        // Wraps the fixture's file system and fails at the write-and-flush step, so saving breaks
        // after a normal load.
        var faulty = new FaultyFileSystem(_fixture.FileSystem) { FailingStep = nameof(IFileSystem.WriteAndFlush) };
        Platform.FileSystem = faulty;

        Assert.False(DataGameSave.SaveToLocal());
        // Two failures before the notice is taken still give a single notice.
        Assert.False(DataGameSave.SaveToLocal());

        Assert.Equal(DataGameSave.NOTICE_WRITE_FAILED, DataGameSave.TakeNotice());
        Assert.Null(DataGameSave.TakeNotice());
        // A failure after the notice was taken raises it again: it is shown once per taking, not
        // once per run.
        DataGameSave.SaveToLocal();
        Assert.Equal(DataGameSave.NOTICE_WRITE_FAILED, DataGameSave.TakeNotice());
    }
}
