using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The desktop's pause during a run: the game's clock stopped (time scale 0) and the music paused under a small
/// panel with Resume, Settings and Quit. Beside it, the "Paused" overlay that stays up while the window has lost
/// the player's focus during a run, when the clock stands still by itself.
/// </summary>
public sealed class PausePanel : Singleton<PausePanel>, IApplicationFocusHandler
{
    public const string PATH = "Prefabs/UI/Pause";
    public const string RESUME_BUTTON = "PauseResume";
    public const string SETTINGS_BUTTON = "PauseSettings";
    public const string QUIT_BUTTON = "PauseQuit";

    /// <summary>Above the pages and the purse, below the windows (the settings window opens over it).</summary>
    public const int ORDER_PAUSE = UiLayers.ORDER_POPUP_3 - 2;

    internal Node? _panelRoot;
    internal Node? _awayRoot;
    internal ButtonCustom? _btnResume;

    private bool _isPaused;
    private float _timeScaleBefore = 1f;

    /// <summary>The player has paused the run.</summary>
    public static bool IsPaused => Instance is { _isPaused: true };

    /// <summary>The "Paused" overlay of a run whose window lost focus is up.</summary>
    public static bool IsAwayShown => Instance?._awayRoot is { ActiveSelf: true };

    /// <summary>The pause panel from its template, on its own layer.</summary>
    public static PausePanel Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var template = world.Resources.LoadTemplate(PATH) ?? throw new InvalidOperationException($"no template at \"{PATH}\"");
        var node = template.Instantiate(world);
        return node.GetComponent<PausePanel>() ?? throw new InvalidOperationException($"\"{PATH}\" holds no {nameof(PausePanel)}");
    }

    /// <summary>Stops the run's clock and its music under the panel; only during a run.</summary>
    public void Pause()
    {
        if (_isPaused || !GameStateManager.IS_GAME_START)
        {
            return;
        }
        _isPaused = true;
        _timeScaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        SoundPlayer.PauseMusic(true);
        _panelRoot?.SetActive(true);
    }

    /// <summary>The run goes on at the speed it had, with its music.</summary>
    public void OnResume()
    {
        if (!_isPaused)
        {
            return;
        }
        _isPaused = false;
        _panelRoot?.SetActive(false);
        Time.TimeScale = _timeScaleBefore;
        SoundPlayer.PauseMusic(false);
    }

    public void OnSettings()
    {
        if (_isPaused && !PopupSettingsOpen())
        {
            PopupSettings.Show();
        }
    }

    /// <summary>Leaves the game as closing its window does, which saves.</summary>
    public void OnQuit()
    {
        if (!_isPaused)
        {
            return;
        }
        if (Platform.Window is { } window)
        {
            window.RequestClose();
        }
        else
        {
            ApplicationEvents.Quit(World);
        }
    }

    private static bool PopupSettingsOpen() => PopupSettings.Instance is { IsOpen: true };

    public void OnApplicationFocus(bool hasFocus) => _awayRoot?.SetActive(!hasFocus && GameStateManager.IS_GAME_START);
}
