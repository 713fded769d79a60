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

    public static string SavePath => FileHelper.GetWritablePath(DATA_LOCAL_NAME);

    private static IClock CurrentClock =>
        Clock ?? World.Current?.Clock ?? throw new InvalidOperationException("DataGameSave has no clock: set DataGameSave.Clock or World.Current");

    /// <summary>
    /// Loads or creates the model on the first call of a run, then hands its music and sound switches to the
    /// sound player; later calls do nothing.
    /// </summary>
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
        if (loaded is not null)
        {
            data = loaded;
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
    /// Stamps <see cref="DataGameModel.lastLogin"/> and writes the model to the file. Returns false when the
    /// write failed (logged); the model stays in memory and the file as it was, for the next save to retry.
    /// </summary>
    public static bool SaveToLocal()
    {
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(CurrentClock.UtcNow, LocalTimeZone);
        data.lastLogin.dayLogin = local.Day;
        data.lastLogin.monthLogin = local.Month;
        data.lastLogin.yearLogin = local.Year;
        data.lastLogin.Timeoff = local.Ticks / TimeSpan.TicksPerSecond;

        return FileHelper.SaveFileWithPassword(GetJson(), SavePath, "", true) is not null;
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
