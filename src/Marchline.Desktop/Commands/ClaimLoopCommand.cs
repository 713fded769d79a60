using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Desktop;

/// <summary>
/// "claim-loop --data-dir DIR [--seed N]": the real game, headless, played through its own controls in a loop:
/// an upgrade bought on the home page whenever the purse allows, a run, an upgrade bought on the result window,
/// the payout claimed. After each purchase or claim, once the game's own save of it is on the disk, it prints
/// "bought ..." or "claimed ..." with the level, the sum of the upgrade levels and the gold. A test kills it at
/// random moments and checks that what was last reported is on the disk. It refuses to run without --data-dir.
/// </summary>
public static class ClaimLoopCommand
{
    public const string NAME = "claim-loop";

    public static System.CommandLine.Command Create(ToolCommandLine cli)
    {
        var seed = ToolCommandLine.Number("--seed", "The game's random seed", 1);
        var command = new System.CommandLine.Command(NAME, "The tests' claim stress: buys, runs and claims in a loop, reporting each save (needs --data-dir)") { seed };
        command.SetAction(result => Run(cli.Shared(result), result.GetValue(seed)));
        return cli.Register(command, $"{NAME} --data-dir DIR [--seed N]");
    }

    private static int Run(AppOptions options, int seed)
    {
        ToolCommandLine.RequireDataDir(options, NAME);
        Log.Sink ??= (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                Console.Error.WriteLine($"[{level}] {message}");
            }
        };
        using var session = DataSession.Open(options);
        using var app = GameApp.Start(new GameAppOptions
        {
            DataDirectory = session.Path,
            ContentDirectory = options.RequireContentDirectory(),
            Seed = seed,
            Window = false,
            FirstScene = SceneName.Gameplay,
        });
        var driver = new Driver(app);
        var runner = new ScriptRunner(app.World, driver);
        // no rating prompt in the way: this loop is about the save
        DataHelper.SetInt(DataHelper.KEY_FIRST_RATE, 1);
        DataHelper.SetInt(DataHelper.KEY_RATE_MAX, int.MaxValue);
        var random = new Rng(seed);
        float idle = 0f;
        while (!app.HasQuit)
        {
            string popups = runner.State.Read("popups", out _) ?? "";
            bool ok;
            if (runner.State.Read("rating", out _) == "shown")
            {
                // the rating window may come up after a win: no thanks
                ok = Do(runner, "tap RatingClose") && Do(runner, "wait 0.5");
            }
            else if (popups.Contains(nameof(PopupResult), StringComparison.Ordinal))
            {
                ok = Claim(runner);
                idle = 0f;
            }
            else if (popups.Length == 0 && runner.State.Read("screen", out _) == "home" && runner.State.Read("started", out _) == "false")
            {
                ok = Do(runner, "wait 0.2") && Start(runner, random);
                idle = 0f;
            }
            else
            {
                // a run under way: the crowd runs straight, and a won or a lost level both end at the result window
                ok = Do(runner, "wait 0.5");
                idle += 0.5f;
                if (idle > 300f)
                {
                    Console.Error.WriteLine($"no result window within 300 s: screen {runner.State.Read("screen", out _)}, popups \"{popups}\"");
                    ok = false;
                }
            }
            if (!ok)
            {
                return 1;
            }
        }
        return 0;
    }

    private static bool Start(ScriptRunner runner, Rng random)
    {
        if (random.Range(0, 2) == 0 && CanBuy(runner, "_btnUpgradePeople"))
        {
            if (!Do(runner, "tap _btnUpgradePeople"))
            {
                return false;
            }
            Report("bought");
        }
        return Do(runner, "tap StartControl");
    }

    private static bool Claim(ScriptRunner runner)
    {
        if (!Do(runner, "wait 0.5"))
        {
            return false;
        }
        if (runner.State.Read("rating", out _) == "shown")
        {
            // dismissed first, then the result window again
            return true;
        }
        if (CanBuy(runner, "_btnDamageUpgrade"))
        {
            if (!Do(runner, "tap _btnDamageUpgrade"))
            {
                return false;
            }
            Report("bought");
        }
        if (!Do(runner, "tap NextButton") || !Do(runner, "wait 0.8") || !Do(runner, "tap PopupResult/_btnReward"))
        {
            return false;
        }
        for (int i = 0; i < 100 && (runner.State.Read("popups", out _) ?? "").Contains(nameof(PopupResult), StringComparison.Ordinal); i++)
        {
            if (!Do(runner, "wait 0.1"))
            {
                return false;
            }
        }
        Report("claimed");
        return true;
    }

    // an upgrade button that would be paid with gold, not with a video
    private static bool CanBuy(ScriptRunner runner, string name)
    {
        var element = runner.FindElement(name);
        return element.State == UIElementState.Visible
            && element.Node?.GetComponent<ButtonUpgradeBase>() is { IsClickable: true, IsAdBadgeShown: false };
    }

    private static bool Do(ScriptRunner runner, string line)
    {
        var failure = runner.Execute(ScriptStep.Parse(line)[0]);
        if (failure is not null)
        {
            Console.Error.WriteLine(failure.Message);
            return false;
        }
        return true;
    }

    /// <summary>Prints what the save now holds, once the save made for it has reached the disk.</summary>
    private static void Report(string what)
    {
        long number = DataGameSave.LastSaveNumber;
        var stats = DataGameSave.data.playerStatsBaseSave;
        var levels = DataGameSave.data.playerLevelUpgradeSave;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{what} level={stats.currentLevel} upgrades={Upgrades(levels)} gold={stats.gold}");
        while (DataGameSave.Writer.Done < number)
        {
            Thread.Yield();
        }
        if (DataGameSave.Writer.LastFailed)
        {
            Console.Error.WriteLine($"{what}: the save failed");
            return;
        }
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    internal static int Upgrades(PlayerLevelStatsUpgradeSave levels) =>
        levels.levelAmountPeople + levels.levelBonusYear + levels.levelBonusDamage + levels.levelBonusFireRate;

    // Frames stepped directly; the pointer comes from the script steps only.
    private sealed class Driver(GameApp app) : IScriptHost
    {
        public IReadOnlyList<string> Events { get; } = [];

        public void SetPointer(bool down, Vector2 position) => app.World.Input.SetPointer(down, position);

        public bool Step() => app.Step(FrameTime.FRAME);

        public string? PressKey(string name) => "no keys in claim-loop";

        public string? Screenshot(string path) => "no pictures in claim-loop";

        public void Quit() => app.Quit();
    }
}
