using System.Text;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Owner of the save model and its file "datagame" in the persistent data directory. The model is loaded
/// once per run and changed in place by the game; the file is written only when <see cref="SaveToLocal"/>
/// is called. A damaged file is set aside and its backup tried before a new profile starts.
/// </summary>
public static class DataGameSave
{
    public const string DATA_LOCAL_NAME = "datagame";

    private const string TOKEN_CHARACTERS = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789!@#$%^&*()_+";
    private const int TOKEN_LENGTH = 20;

    // the model, its clock and how it was loaded live in the game's context

    /// <summary>The model; valid after <see cref="CheckInit"/>.</summary>
    public static DataGameModel data
    {
        get => GameContext.Current.Save.Data;
        set => GameContext.Current.Save.Data = value;
    }

    private static bool _isInit
    {
        get => GameContext.Current.Save.IsInit;
        set => GameContext.Current.Save.IsInit = value;
    }

    /// <summary>The clock that stamps saves and seeds identifiers; the current world's clock when not set.</summary>
    public static IClock? Clock
    {
        get => GameContext.Current.Save.Clock;
        set => GameContext.Current.Save.Clock = value;
    }

    /// <summary>The zone of the player's local clock, in which <see cref="DateLogin"/> is written.</summary>
    public static TimeZoneInfo LocalTimeZone
    {
        get => GameContext.Current.Save.LocalTimeZone;
        set => GameContext.Current.Save.LocalTimeZone = value;
    }

    /// <summary>How the last <see cref="CheckInit"/> found the file.</summary>
    public static SafeLoadResult LastLoadResult
    {
        get => GameContext.Current.Save.LastLoadResult;
        private set => GameContext.Current.Save.LastLoadResult = value;
    }

    /// <summary>Where saves go: at once by default; the desktop game writes off its frame loop.</summary>
    public static SaveWriter Writer
    {
        get => GameContext.Current.Save.Writer;
        set => GameContext.Current.Save.Writer = value;
    }

    /// <summary>Members of the loaded save that were out of range and were brought back into it (see <see cref="SaveCheck"/>).</summary>
    public static int Mended
    {
        get => GameContext.Current.Save.Mended;
        private set => GameContext.Current.Save.Mended = value;
    }

    // The backup is only replaced by a file this run wrote after a clean load: a mended, restored or new
    // profile is written once without turning the file it replaces into the backup.
    private static bool _backupTrusted
    {
        get => GameContext.Current.Save.BackupTrusted;
        set => GameContext.Current.Save.BackupTrusted = value;
    }

    /// <summary>The number of the last save handed to <see cref="Writer"/>; 0 before the first.</summary>
    public static long LastSaveNumber
    {
        get => GameContext.Current.Save.LastSaveNumber;
        private set => GameContext.Current.Save.LastSaveNumber = value;
    }

    public static string SavePath => FileHelper.GetWritablePath(DATA_LOCAL_NAME);

    private static IClock CurrentClock =>
        Clock ?? World.Current?.Clock ?? throw new InvalidOperationException("DataGameSave has no clock: set DataGameSave.Clock or World.Current");

    /// <summary>
    /// Loads or creates the model on the first call of a run, then hands its music and sound switches to the
    /// sound player; later calls do nothing.
    /// </summary>
    /// <summary>
    /// Readies the save's code paths and changes nothing: the file is read and parsed and a new profile turned into
    /// its text, and all of it thrown away. The loading scene calls this while its bar fills, so the real load when
    /// the gameplay scene opens is quick; the real load also reports whatever is wrong with the file.
    /// </summary>
    public static void Prepare()
    {
        if (_isInit)
        {
            return;
        }
        try
        {
            string path = SavePath;
            if (Platform.FileSystem.Exists(path))
            {
                _ = DataGameJson.Parse(Platform.FileSystem.ReadAllBytes(path));
            }
            _ = Encoding.UTF8.GetBytes(DataGameJson.Serialize(new DataGameModel()));
        }
        catch (Exception e)
        {
            Log.Debug($"save: not readied ahead ({e.GetType().Name}); it is read when the game opens");
        }
    }

    public static void CheckInit()
    {
        if (_isInit)
        {
            return;
        }
        // Marked first, so that the save made below (which asks for the JSON) does not load again.
        _isInit = true;

        DataGameModel? loaded = SafeFile.Load(Platform.FileSystem, SavePath, DataGameJson.Parse, CurrentClock, out SafeLoadResult result);
        LastLoadResult = result;
        _backupTrusted = result == SafeLoadResult.Loaded;
        if (loaded is not null)
        {
            Log.Debug(result == SafeLoadResult.Loaded ? "Saved game loaded" : "Saved game restored from its backup");
            data = loaded;
            MendLoaded(SaveCheck.MendBasics(data));
        }
        else
        {
            data = new DataGameModel { playFabToken = GetToken() };
            if (result == SafeLoadResult.Missing)
            {
                Log.Debug("No saved game: a new profile starts");
                SaveToLocal();
            }
            else
            {
                Log.Error("The saved game and its backup could not be read: a new profile starts");
            }
        }
        SoundPlayer.ApplySwitches(data.musicVolume, data.soundVolume);
    }

    /// <summary>
    /// Stamps <see cref="DataGameModel.lastLogin"/> and hands the model's bytes to <see cref="Writer"/>. With an
    /// immediate writer, returns false when the write failed (logged); the model stays in memory and the file as
    /// it was, for the next save to retry. With a background writer it returns false only when the previous
    /// write failed; <see cref="Flush"/> tells how the last one went.
    /// </summary>
    public static bool SaveToLocal()
    {
        if (data is null)
        {
            CheckInit();
        }
        DataGameModel model = data!;
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(CurrentClock.UtcNow, LocalTimeZone);
        model.lastLogin.dayLogin = local.Day;
        model.lastLogin.monthLogin = local.Month;
        model.lastLogin.yearLogin = local.Year;
        model.lastLogin.Timeoff = local.Ticks / TimeSpan.TicksPerSecond;

        // the model in hand, as it is: a save never loads
        byte[] bytes = Encoding.UTF8.GetBytes(DataGameJson.Serialize(model));
        SaveWriter writer = Writer;
        LastSaveNumber = writer.Write(Platform.FileSystem, SavePath, bytes, keepBackup: _backupTrusted);
        // the writer carries a failed first write's hold on the backup over to the next one
        _backupTrusted = true;
        bool ok = !writer.LastFailed;
        return ok;
    }

    public const string NOTICE_READ_ONLY = "PROGRESS CANNOT BE SAVED HERE";
    public const string NOTICE_DAMAGED = "SAVE DAMAGED: A NEW GAME STARTS";
    public const string NOTICE_RESTORED = "SAVE RESTORED FROM ITS BACKUP";
    public const string NOTICE_MENDED = "SAVE REPAIRED: SOME VALUES RESET";
    public const string NOTICE_WRITE_FAILED = "PROGRESS COULD NOT BE SAVED";

    /// <summary>Why the data directory cannot be written, as the host found it at start; none when it can.</summary>
    public static string? StorageProblem
    {
        get => GameContext.Current.Save.StorageProblem;
        set => GameContext.Current.Save.StorageProblem = value;
    }

    /// <summary>
    /// The one line the player is shown the first time the home page appears, when the save was not simply
    /// loaded (the log has the detail): the directory cannot be written, the save was damaged and set aside, it
    /// was restored from its backup, or values were brought back into range. Later, a home page after saves
    /// that failed (a full disk) says so once per new failure; otherwise none.
    /// </summary>
    public static string? TakeNotice()
    {
        var state = GameContext.Current.Save;
        int failures = Writer.Failures;
        if (state.NoticeTaken)
        {
            if (failures > state.FailuresNoticed && StorageProblem is null)
            {
                state.FailuresNoticed = failures;
                return NOTICE_WRITE_FAILED;
            }
            return null;
        }
        state.NoticeTaken = true;
        state.FailuresNoticed = failures;
        return StorageProblem is not null ? NOTICE_READ_ONLY
            : failures > 0 ? NOTICE_WRITE_FAILED
            : LastLoadResult == SafeLoadResult.Damaged ? NOTICE_DAMAGED
            : LastLoadResult == SafeLoadResult.RestoredFromBackup ? NOTICE_RESTORED
            : Mended > 0 ? NOTICE_MENDED
            : null;
    }

    /// <summary>
    /// Waits for the saves handed over so far to be on the disk (at quit, and where a tool or a test reads the
    /// file). True when the last one was written.
    /// </summary>
    public static bool Flush() => Writer.Flush(TimeSpan.FromSeconds(10));

    /// <summary>
    /// Brings the loaded save back within the tables it indexes (upgrade ladders, drone and gun catalogues),
    /// each change logged; called once the tables are loaded.
    /// </summary>
    public static void CheckAgainst(ConfigTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        if (data is not null)
        {
            MendLoaded(SaveCheck.MendAgainstTables(data, tables));
        }
    }

    private static void MendLoaded(int count)
    {
        if (count > 0)
        {
            Mended += count;
            _backupTrusted = false;
        }
    }

    public static string GetJson()
    {
        CheckInit();
        return DataGameJson.Serialize(data);
    }

    /// <summary>A new 20-character identifier from a generator seeded by the clock.</summary>
    public static string GetToken()
    {
        long ticks = CurrentClock.UtcNow.Ticks;
        var random = new Rng(unchecked((int)ticks ^ (int)(ticks >> 32)));
        var token = new StringBuilder(TOKEN_LENGTH);
        for (int i = 0; i < TOKEN_LENGTH; i++)
        {
            token.Append(TOKEN_CHARACTERS[random.Range(0, TOKEN_CHARACTERS.Length)]);
        }
        return token.ToString();
    }
}
