/*
 * Exercises DesktopKeyValueStore on real files in a fixture's directory, partly directly and
 * partly through DataHelper, which reaches the store set in Platform.KeyValueStore. Open plays a
 * restart: it flushes the previous store, builds a new one over the same directory and makes it
 * the current one, so values read afterwards must have come from the disk. That static property is
 * shared state, so a test has to open its own store before it uses DataHelper. Failures are made
 * by blocking the file's path, by a file system that fails at a chosen step, or by overwriting the
 * file with damaged text.
 */
using System.Text;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop;

/// <summary>The preferences file behind <see cref="DataHelper"/>: kinds, persistence and damage.</summary>
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private string PrefsPath => Path.Combine(_fixture.Directory, DesktopKeyValueStore.FILE_NAME);

    private DesktopKeyValueStore? _store;

    private DesktopKeyValueStore Open(bool background = false)
    {
        // a restart: whatever the last store handed off the loop is on the disk first
        _store?.Flush();
        var store = new DesktopKeyValueStore(_fixture.FileSystem, _fixture.Clock, background: background);
        Platform.KeyValueStore = store;
        _store = store;
        return store;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_survive_a_restart_and_keep_their_kind(bool offTheLoop)
    {
        // Only this first store varies. The reopened ones write on the loop, and Open flushes this
        // one before they read, so both cases must end with the same file.
        Open(offTheLoop);
        DataHelper.SetInt(DataHelper.KEY_RATE_COUNT, 3);
        DataHelper.SetFloat("volume", 0.25f);
        DataHelper.SetFloat("odd", float.NaN);
        DataHelper.SetString("name", "é \"quoted\" \n line");
        DataHelper.SetBool(DataHelper.KEY_IS_RATED, true);
        DataHelper.SetBool(DataHelper.KEY_FIRST_TIME, false);

        IKeyValueStore store = Open();

        Assert.Equal(3, DataHelper.GetInt(DataHelper.KEY_RATE_COUNT, 0));
        Assert.Equal(0.25f, DataHelper.GetFloat("volume", 1f));
        Assert.True(float.IsNaN(DataHelper.GetFloat("odd", 1f)));
        Assert.Equal("é \"quoted\" \n line", DataHelper.GetString("name", ""));
        Assert.True(DataHelper.GetBool(DataHelper.KEY_IS_RATED, false));
        Assert.False(DataHelper.GetBool(DataHelper.KEY_FIRST_TIME, true));
        // Booleans are kept as the integers 1 and 0. The default of -1 tells a stored 0 apart from
        // a missing key.
        Assert.Equal(1, store.GetInt(DataHelper.KEY_IS_RATED, -1));
        Assert.Equal(0, store.GetInt(DataHelper.KEY_FIRST_TIME, -1));

        // Read as another kind, a key gives the default; set as another kind, it changes kind.
        Assert.Equal(7, DataHelper.GetInt("volume", 7));
        Assert.Equal("d", DataHelper.GetString(DataHelper.KEY_RATE_COUNT, "d"));
        DataHelper.SetString(DataHelper.KEY_RATE_COUNT, "three");
        // The text replaces the integer instead of standing beside it, so after a restart the
        // integer lookup falls back to -1. This Open also becomes the store that DataHelper reads
        // on the next line.
        Assert.Equal(-1, Open().GetInt(DataHelper.KEY_RATE_COUNT, -1));
        Assert.Equal("three", DataHelper.GetString(DataHelper.KEY_RATE_COUNT, ""));
    }

    [Fact]
    public void Written_off_the_loop_the_latest_values_win_and_a_failed_write_loses_nothing()
    {
        var store = Open(background: true);
        // The sets come faster than writes need to finish, so writes may be merged or overlap;
        // whatever happens in between, the file must end at 200 and not at an earlier value.
        for (int i = 1; i <= 200; i++)
        {
            DataHelper.SetInt(DataHelper.KEY_RATE_COUNT, i);
        }
        Assert.True(store.Flush());
        // A separate store is built from the file, since asking the first one would only show what
        // it holds in memory.
        Assert.Equal(200, new DesktopKeyValueStore(_fixture.FileSystem, _fixture.Clock).GetInt(DataHelper.KEY_RATE_COUNT, 0));

        // the file cannot be replaced for a while: the write fails, and the values wait for the next save
        File.Delete(PrefsPath);
        // A directory standing at the file's own path makes the replacing step fail on the real
        // file system, without a fake.
        Directory.CreateDirectory(PrefsPath);
        DataHelper.SetInt(DataHelper.KEY_RATE_MAX, 9);
        Assert.False(store.Flush());
        Directory.Delete(PrefsPath);
        // No value is set again here: the 9 from the failed write must still be held by the store
        // and go out with this save.
        store.Save();
        Assert.True(store.Flush());
        Assert.Equal(9, new DesktopKeyValueStore(_fixture.FileSystem, _fixture.Clock).GetInt(DataHelper.KEY_RATE_MAX, 0));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Any_stored_integer_but_0_reads_as_true(int stored, bool expected)
    {
        Open();
        DataHelper.SetInt("flag", stored);

        // The default is the opposite of the expected answer, so a key that was not found would
        // fail the case. For a stored 0 the default is true and the result must be false.
        Assert.Equal(expected, DataHelper.GetBool("flag", !expected));
    }

    [Fact]
    public void Missing_keys_give_the_defaults_and_deleting_is_saved()
    {
        IKeyValueStore store = Open();
        Assert.Equal(7200, DataHelper.GetInt(DataHelper.KEY_TIME_NOTIFICATION, 7200));
        Assert.Equal(5, DataHelper.GetInt(DataHelper.KEY_NUMBER_LEVEL_SHOW_RATING, 5));
        Assert.False(DataHelper.GetBool(DataHelper.KEY_IS_RATED, false));
        Assert.False(store.HasKey(DataHelper.KEY_RATE_MAX));
        Assert.False(File.Exists(PrefsPath)); // nothing is written before a first change

        DataHelper.SetInt(DataHelper.KEY_RATE_MAX, 6);
        Assert.True(store.HasKey(DataHelper.KEY_RATE_MAX));
        store.DeleteKey(DataHelper.KEY_RATE_MAX);
        // Deleting is followed by an explicit save, and the reopened store below shows that the
        // key is gone from the disk and not just from memory.
        Assert.True(store.Save());

        Assert.False(Open().HasKey(DataHelper.KEY_RATE_MAX));
    }

    [Fact]
    public void Each_change_is_written_atomically_with_a_backup()
    {
        Open();
        DataHelper.SetInt(DataHelper.KEY_RATE_MAX_PLUS, 2);
        // Kept to compare with the backup, which must hold the file exactly as it was before the
        // second change.
        string first = File.ReadAllText(PrefsPath);

        DataHelper.SetInt(DataHelper.KEY_GOOGLE_COUNT_RATE, 1);

        Assert.Equal(first, File.ReadAllText(PrefsPath + SafeFile.BACKUP_SUFFIX));
        // The exact text pins the format: the three kinds are written even when empty, and the
        // keys stand in the order they were first set. Reading relies on this, as a file that
        // lacks one of the kinds counts as damaged.
        Assert.Equal("{\"int\":{\"key_rate_max_plus\":2,\"google_count_rate\":1},\"float\":{},\"string\":{}}", File.ReadAllText(PrefsPath));
        // The temporary file must not be left behind once it has taken the place of the real one.
        Assert.False(File.Exists(PrefsPath + SafeFile.TEMP_SUFFIX));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_change_in_memory()
    {
        Open();
        DataHelper.SetInt("a", 1);
        byte[] before = File.ReadAllBytes(PrefsPath);
        var faulty = new FaultyFileSystem(_fixture.FileSystem) { FailingStep = nameof(IFileSystem.Replace) };
        // Built by hand because Open uses the fixture's own file system. It has to be set as the
        // platform's store as well, or DataHelper would go on writing through the store that
        // works.
        var store = new DesktopKeyValueStore(faulty, _fixture.Clock);
        Platform.KeyValueStore = store;

        DataHelper.SetInt("a", 2);

        // Replacing is the step that fails, so the old file must still be there byte for byte,
        // while memory already has the new value.
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(2, DataHelper.GetInt("a", 0));
        Assert.True(_fixture.Logged(LogLevel.Error, "Could not write"));
        faulty.FailingStep = null;
        // With the fault gone a plain save is enough to bring the file up to date, with no need to
        // set the value again.
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("a", 0));
    }

    /// <summary>
    /// The cases range from text that is no JSON at all to well-formed JSON of the wrong shape: an
    /// array, a missing kind, a kind that is null, or one value of the wrong type. A single bad
    /// value condemns the whole file, so the store does not load the rest of it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"int\":{\"a\":1}")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":{\"a\":1},\"float\":{}}")]
    [InlineData("{\"int\":{\"a\":\"x\"},\"float\":{},\"string\":{}}")]
    [InlineData("{\"int\":{},\"float\":{},\"string\":{\"a\":null}}")]
    [InlineData("{\"int\":null,\"float\":{},\"string\":{}}")]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string damaged)
    {
        Open();
        DataHelper.SetInt("kept", 41);
        DataHelper.SetInt("kept", 42); // the backup now holds 41
        File.WriteAllText(PrefsPath, damaged);

        IKeyValueStore store = Open();

        Assert.Equal(41, store.GetInt("kept", 0));
        string aside = Assert.Single(Directory.GetFiles(_fixture.Directory, DesktopKeyValueStore.FILE_NAME + SafeFile.DAMAGED_MARK + "*"));
        // The damaged bytes are kept unchanged under the new name, so nothing a player had is
        // thrown away.
        Assert.Equal(Encoding.UTF8.GetBytes(damaged), File.ReadAllBytes(aside));
        Assert.Equal(41, Open().GetInt("kept", 0)); // put back in place

        // With the backup damaged too, the store starts empty and both files are kept.
        File.WriteAllText(PrefsPath, damaged);
        File.WriteAllText(PrefsPath + SafeFile.BACKUP_SUFFIX, damaged);
        Assert.Equal(0, Open().GetInt("kept", 0));
        // One file was set aside in the first round; the damaged file and its damaged backup make
        // two more.
        Assert.Equal(3, Directory.GetFiles(_fixture.Directory, "*" + SafeFile.DAMAGED_MARK + "*").Length);
        Assert.True(_fixture.Logged(LogLevel.Error, "preferences start empty"));
    }
}
