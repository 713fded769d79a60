/*
 * Turns the game's live state into the text that script checks compare against. Read looks a name
 * up in the game's managers, popups and panels at the moment of the call, with helpers for the
 * values that need more than one source. The outcome of a run is the exception: it is caught from
 * the game end event and remembered, so the object must exist before the run ends and must be
 * disposed to stop listening.
 */
using System.Globalization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>
/// The game's state as a script reads it ("state.NAME"), in the words the README lists. It also remembers how
/// the last run that ended since launch ended.
/// </summary>
public sealed class ScriptState : IDisposable
{
    /// <summary>The names a script may read, in the README's order.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "screen", "started", "pillar_phase", "boss_phase", "units", "count", "years", "stage", "gold_earned",
        "popups", "toast", "ad", "rating", "level", "outcome", "shop_tab", "shop_selected", "wheel", "wheel_angle", "paused",
    ];

    private readonly World _world;
    /// <summary>
    /// Kept in a field so that Dispose hands back the same delegate that the constructor
    /// registered.
    /// </summary>
    private readonly Action<bool> _onGameEnd;
    private string _outcome = "none";

    public ScriptState(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _onGameEnd = isWin => _outcome = isWin ? "win" : "loss";
        // The flag true adds the handler; Dispose passes false to take it off again.
        GameStateManager.AddOnGameEndEvent(_onGameEnd, true);
    }

    /// <summary>"win" or "loss" of the last run that ended since launch; "none" before.</summary>
    public string Outcome => _outcome;

    /// <summary>The value of <paramref name="name"/> as text; none, with why, for a name not listed.</summary>
    public string? Read(string name, out string? why)
    {
        ArgumentNullException.ThrowIfNull(name);
        why = null;
        switch (name)
        {
            case "screen":
                return Screen();
            case "started":
                return Bool(GameStateManager.IS_GAME_START);
            case "pillar_phase":
                return Bool(GameStateManager.IS_GAME_IN_FINISH_PHASE_HIT_PILLAR);
            case "boss_phase":
                return Bool(GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS);
            case "units":
            case "count":
            case "years":
            case "stage":
                // Shares one helper because these four read from the player's crowd and fail with
                // the same reason when there is none.
                return Crowd(name, out why);
            case "popups":
                return Popups.DescribeStack();
            case "toast":
                return Toast.ShownText;
            case "ad":
                return RewardedVideoCard.IsShowing ? "showing" : "none";
            case "rating":
                return PopupRating.IsShowing ? "shown" : "none";
            case "gold_earned":
                // Reads 0 while there is no currency manager, so a check made then compares with 0
                // rather than failing for want of a value.
                return Int(CurrencyUIManager.Instance?.GetGoldEarn() ?? 0);
            case "level":
                return Int(DataGameSave.data.playerStatsBaseSave.currentLevel);
            case "outcome":
                return _outcome;
            case "shop_tab":
                // -1 stands for a shop that is missing or not open, which keeps it apart from a
                // tab numbered 0.
                return Int(PopupShop.Instance is { IsOpen: true } shop ? shop.CurrentTab : -1);
            case "shop_selected":
                return Int(PopupShop.Instance is { IsOpen: true } open ? open.SelectedIndex : -1);
            case "wheel":
                return Wheel();
            case "wheel_angle":
                // a full turn reads as none: a prize at 0 degrees leaves the wheel at 0
                return ((PopupSpinWheel.Instance?.WheelAngle ?? 0f) % 360f).ToString(CultureInfo.InvariantCulture);
            case "paused":
                return Bool(PausePanel.IsPaused);
            default:
                // The list in this message comes from Names, so a case added to the switch should
                // be added there too.
                why = $"no state value \"{name}\" (known: {string.Join(", ", Names)})";
                return null;
        }
    }

    /// <summary>
    /// Gives "loading", "gameplay" or "home". Gameplay is tested first and wins if both screens are
    /// shown; when neither is, the answer is "loading" again.
    /// </summary>
    private string Screen()
    {
        var ui = UIManager.Instance;
        if (_world.SceneName == "Loading" || ui is null)
        {
            return "loading";
        }
        if (ui.IsGameplayShown)
        {
            return "gameplay";
        }
        return ui.IsHomeShown ? "home" : "loading";
    }

    /// <summary>
    /// Spinning takes precedence over a shown card; a wheel that does not exist reads as "idle",
    /// the same as one at rest.
    /// </summary>
    private static string Wheel()
    {
        var wheel = PopupSpinWheel.Instance;
        if (wheel is null)
        {
            return "idle";
        }
        return wheel.IsSpinning ? "spinning" : wheel.IsCardShown ? "card" : "idle";
    }

    /// <summary>
    /// Returns null with a reason when there is no level manager or player crowd; Expect then
    /// reports that reason as what it found.
    /// </summary>
    private static string? Crowd(string name, out string? why)
    {
        var crowd = LevelManager.Instance?.GetPlayerManager();
        if (crowd is null)
        {
            why = "no crowd in the scene";
            return null;
        }
        why = null;
        switch (name)
        {
            case "units":
                int alive = 0;
                foreach (var unit in crowd.GetListPlayer())
                {
                    // The list can hold empty, destroyed or inactive entries, so units are counted
                    // one by one. "count" below is the crowd's own figure and may differ.
                    if (unit is { IsDestroyed: false } && unit.Node.ActiveInHierarchy)
                    {
                        alive++;
                    }
                }
                return Int(alive);
            case "count":
                return crowd.GetAmountPeople().ToString(CultureInfo.InvariantCulture);
            case "years":
                return crowd.statsManager.currentYear.ToString(CultureInfo.InvariantCulture);
            // Only "stage" arrives here, since Read passes on just the four names. A fifth name
            // added there without a case here would read as the stage.
            default:
                return Int(crowd.statsManager.level);
        }
    }

    private static string Bool(bool value) => value ? "true" : "false";

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without this the static event would keep this object reachable and go on calling it.
    /// </summary>
    public void Dispose() => GameStateManager.AddOnGameEndEvent(_onGameEnd, false);
}
