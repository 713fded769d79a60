using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Tests;

/// <summary>
/// A world with the main screen and the result window from their templates, the shipped tables (or tables
/// with chosen ladders), an ad layer on a controllable SDK, preferences in memory, and a script runner to tap
/// controls by name as a player would.
/// </summary>
public abstract class ScreensFixture : GameFixture
{
    /// <summary>Ladders of 10 steps priced 100, 200, … 1000, for every kind.</summary>
    public static readonly (string Path, string? Text)[] TenStepLadders =
    [
        (GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_CONFIG, "[0,1,2,3,4,5,6,7,8,9]"),
        (GameConstants.PATH_CONFIG_FIRE_RATE_CONFIG, "[0,1,2,3,4,5,6,7,8,9]"),
        (GameConstants.PATH_CONFIG_PEOPLE_UPGRADE_CONFIG, "[0,1,2,3,4,5,6,7,8,9]"),
        (GameConstants.PATH_CONFIG_YEAR_UPGRADE_CONFIG, "[0,1,2,3,4,5,6,7,8,9]"),
        (GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_COST_CONFIG, "[100,200,300,400,500,600,700,800,900,1000]"),
        (GameConstants.PATH_CONFIG_FIRE_RATE_UPGRADE_COST_CONFIG, "[100,200,300,400,500,600,700,800,900,1000]"),
        (GameConstants.PATH_CONFIG_PEOPLE_UPGRADE_COST_CONFIG, "[100,200,300,400,500,600,700,800,900,1000]"),
        (GameConstants.PATH_CONFIG_YEAR_UPGRADE_COST_CONFIG, "[100,200,300,400,500,600,700,800,900,1000]"),
    ];

    protected ScreensFixture()
    {
        World.Screen.Width = 1080;
        World.Screen.Height = 1920;
        Prefs = new MemoryPrefs();
        Platform.KeyValueStore = Prefs;
        Ads = new FakeAds();
        Platform.AdMediation = Ads;
        Device = new FakeDevice();
        Platform.Device = Device;

        ScreensContent.Register(World.Resources);
        UiContent.Register(World.Resources);
        RatingContent.Register(World.Resources);
        ShopContent.Register(World.Resources);
        WheelContent.Register(World.Resources);
        SettingsContent.Register(World.Resources);
        PauseContent.Register(World.Resources);

        var config = World.CreateNode("Config").AddComponent<ConfigManager>();
        World.CreateNode("Ads").AddComponent<AdManager>();
        UI = ScreensContent.CreateMainScreen(World);
        Host = new TestHost(World, Cloud.RecordingAnalytics);
        Runner = new ScriptRunner(World, Host);
        // the manager loads the shipped tables as it starts; the tests' ladders replace them after that
        World.Step(FRAME);
        config.SetData(ConfigTables.Load(ShippedContent.With(TenStepLadders)));
    }

    internal MemoryPrefs Prefs { get; }

    internal FakeAds Ads { get; }

    internal FakeDevice Device { get; }

    protected UIManager UI { get; }

    internal TestHost Host { get; }

    protected ScriptRunner Runner { get; }

    protected PlayerBaseStatsSave Progress => DataGameSave.data.playerStatsBaseSave;

    protected PlayerLevelStatsUpgradeSave Upgrades => DataGameSave.data.playerLevelUpgradeSave;

    protected CurrencyUIManager Purse => UI.GetCurrencyUI()!;

    /// <summary>Taps the element as a player would; fails the test when the script driver would fail the step.</summary>
    protected void Tap(string name)
    {
        var failure = Step("tap " + name);
        Assert.True(failure is null, failure?.Message);
    }

    /// <summary>Runs one script line; none when it passed.</summary>
    protected ScriptResult? Step(string line) => Runner.Execute(ScriptStep.Parse(line).Single());

    /// <summary>What a tap on the element would meet.</summary>
    protected UIElementState StateOf(string name) => Runner.FindElement(name).State;

    /// <summary>The result window shown for a run that earned <paramref name="earned"/> gold, once it has finished opening.</summary>
    protected PopupResult OpenResult(bool isWin, int earned)
    {
        GameStateManager.OnStartGame();
        Purse.OnUpdateGoldEarn(earned);
        GameStateManager.OnGameEnd(isWin);
        Run(GameStateManager.END_GAME_DELAY + 1f);
        return PopupResult.Instance!;
    }

    /// <summary>The result window on its payout page with the needle swinging.</summary>
    protected PopupResult OpenPayout(bool isWin, int earned)
    {
        var popup = OpenResult(isWin, earned);
        Tap(ScreensContent.NEXT_BUTTON);
        Run(0.6f);
        Assert.True(popup.IsNeedleSwinging);
        return popup;
    }

    /// <summary>Steps frames until the needle is within the angles given, or fails after two swings.</summary>
    protected void RunUntilNeedle(PopupResult popup, float min, float max)
    {
        for (int i = 0; i < 240; i++)
        {
            if (popup.NeedleAngle >= min && popup.NeedleAngle <= max)
            {
                return;
            }
            World.Step(FRAME);
        }
        Assert.Fail($"the needle never came between {min} and {max} degrees");
    }

    internal sealed class TestHost(World world, RecordingAnalytics analytics) : IScriptHost
    {
        public IReadOnlyList<string> Events => analytics.Events;

        public int Quits { get; private set; }

        public void SetPointer(bool down, Vector2 position) => world.Input.SetPointer(down, position);

        public bool Step()
        {
            world.Step(FRAME);
            return true;
        }

        public string? PressKey(string name) => name == "ESCAPE" ? null : $"no key named \"{name}\"";

        public string? Screenshot(string path) => "--window";

        public void Quit() => Quits++;
    }

    // the device as the screens see it; the framework tests have their own, which records links
    internal sealed class FakeDevice : IDeviceInfo
    {
        public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

        public string DeviceModel => "test";

        public string DeviceUniqueIdentifier => "test";

        public string ApplicationVersion => "0";

        public List<string> OpenedUrls { get; } = [];

        public void OpenUrl(string url) => OpenedUrls.Add(url);
    }
}

/// <summary>An ad SDK whose fill the test decides and whose videos end when the test says, watched or not.</summary>
internal sealed class FakeAds : IAdMediation
{
    private bool _fill = true;

    /// <summary>Whether loads succeed; switching it off also drops the video loaded now.</summary>
    public bool Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            Ready &= value;
        }
    }

    public bool Ready { get; private set; }

    public bool Showing { get; private set; }

    public int Shows { get; private set; }

    public event Action? Initialized;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, string>? RewardedAdLoadFailed;

    public event Action<string, string>? RewardedAdDisplayFailed { add { } remove { } }

    public event Action<string>? RewardedAdDisplayed;

    public event Action<string>? RewardedAdClicked { add { } remove { } }

    public event Action<string>? RewardedAdHidden;

    public event Action<string>? RewardedAdReceivedReward;

    public event Action<string>? RewardedAdRevenuePaid;

    public void SetSdkKey(string sdkKey)
    {
    }

    public void Initialize() => Initialized?.Invoke();

    public void LoadRewardedAd(string adUnitId)
    {
        if (Fill)
        {
            Ready = true;
            RewardedAdLoaded?.Invoke(adUnitId);
        }
        else
        {
            RewardedAdLoadFailed?.Invoke(adUnitId, "NoFill");
        }
    }

    public bool IsRewardedAdReady(string adUnitId) => Ready && !Showing;

    public void ShowRewardedAd(string adUnitId)
    {
        Ready = false;
        Showing = true;
        Shows++;
        RewardedAdDisplayed?.Invoke(adUnitId);
    }

    /// <summary>The video runs to its end and is closed.</summary>
    public void Watch()
    {
        Assert.True(Showing, "no video is showing");
        RewardedAdReceivedReward?.Invoke("");
        RewardedAdRevenuePaid?.Invoke("");
        Close();
    }

    /// <summary>The video is closed before its end.</summary>
    public void Close()
    {
        Assert.True(Showing, "no video is showing");
        Showing = false;
        RewardedAdHidden?.Invoke("");
    }
}
