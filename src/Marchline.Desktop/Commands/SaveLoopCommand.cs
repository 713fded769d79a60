using System.Globalization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// "save-loop --data-dir DIR [--count N]": loads the save, then saves a changing profile over and over,
/// printing "saved K" after each complete save. A test kills it at random moments and checks that the save
/// left behind is always a whole profile. Profile K is a pure function of K (see <see cref="Apply"/>), so
/// the test can tell a complete one from a torn one. It refuses to run without --data-dir.
/// </summary>
public static class SaveLoopCommand
{
    public const string NAME = "save-loop";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var count = new System.CommandLine.Option<long>("--count") { Description = "How many saves [default: no end]", HelpName = "N", DefaultValueFactory = _ => long.MaxValue };
        count.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
            {
                return n;
            }
            result.AddError($"unexpected argument \"--count\" \"{text}\": it takes a whole number");
            return 0;
        };
        var command = new System.CommandLine.Command(NAME, "The tests' save stress: saves a changing profile over and over (needs --data-dir)") { count };
        command.SetAction(result => Run(cli.Shared(result), result.GetValue(count)));
        return cli.Register(command, $"{NAME} --data-dir DIR [--count N]");
    }

    private static int Run(AppOptions options, long count)
    {
        ToolCommandLine.RequireDataDir(options, NAME);
        Log.Sink ??= (level, message) => Console.Error.WriteLine($"[{level}] {message}");
        using var session = DataSession.Open(options);
        string directory = session.Path;
        Platform.FileSystem = new DesktopFileSystem(directory);
        DataGameSave.Clock = new WallClock();
        DataGameSave.CheckInit();

        int k = (Identify(DataGameSave.data) ?? -1) + 1;
        for (long i = 0; i < count; i++, k++)
        {
            Apply(DataGameSave.data, k);
            if (DataGameSave.SaveToLocal())
            {
                Console.Out.WriteLine("saved " + k.ToString(CultureInfo.InvariantCulture));
            }
        }
        return 0;
    }

    /// <summary>Makes the model profile number <paramref name="k"/> (0 and up); its size varies with k.</summary>
    internal static void Apply(DataGameModel model, int k)
    {
        PlayerLevelStatsUpgradeSave levels = model.playerLevelUpgradeSave;
        levels.levelAmountPeople = k % 5;
        levels.levelBonusYear = k % 6;
        levels.levelBonusDamage = k % 7;
        levels.levelBonusFireRate = k % 8;

        PlayerBaseStatsSave stats = model.playerStatsBaseSave;
        stats.currentYear = k % 1000;
        stats.currentLevel = 1 + k;
        stats.currentDrone = k % 3 - 1;
        stats.currentGun = k % 4 - 1;
        stats.currentAmountPeople = 1 + k % 20;
        stats.gold = k;
        stats.diamond = k % 7;
        Fill(stats.listOwnedSkin, k % 50);
        Fill(stats.listOwnedDrone, k % 3);
        Fill(stats.listOwnedGun, k % 400);

        model.musicVolume = k % 2;
        model.soundVolume = k / 2 % 2;
        model.isAllowVibration = k % 3 != 0;
        model.language = LanguageSupport.text_en;
        model.timeAFK = k;
        model.IsPlaying = true;
        model.isFirstPlay = k == 0;
    }

    /// <summary>
    /// Which profile the model is: its number, −1 for an untouched new profile, or none when it is neither
    /// (a mix of two profiles, or something else).
    /// </summary>
    internal static int? Identify(DataGameModel model)
    {
        var expected = new DataGameModel
        {
            lastLogin = model.lastLogin,
            playFabLoginCustomID = model.playFabLoginCustomID,
            playFabToken = model.playFabToken,
        };
        string actual = DataGameJson.Serialize(model);
        if (actual == DataGameJson.Serialize(expected))
        {
            return -1;
        }
        int k = model.playerStatsBaseSave.gold;
        if (k < 0)
        {
            return null;
        }
        Apply(expected, k);
        return actual == DataGameJson.Serialize(expected) ? k : null;
    }

    private static void Fill(List<int> list, int length)
    {
        list.Clear();
        for (int i = 0; i < length; i++)
        {
            list.Add(i);
        }
    }

    private sealed class WallClock : IClock
    {
        public DateTime UtcNow => DateTime.UtcNow;
    }
}
