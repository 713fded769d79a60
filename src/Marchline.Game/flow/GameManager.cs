using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The application's life: loads the save when it is created and writes it when the application quits,
/// loses focus or is paused (never on a timer). Also records how long the player was away.
/// </summary>
public sealed class GameManager : Singleton<GameManager>, IApplicationFocusHandler, IApplicationPauseHandler, IApplicationQuitHandler
{
    /// <summary>The longest time away recorded, when the store does not say otherwise.</summary>
    public const int DEFAULT_TIME_NOTIFICATION = 7200;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || Node.IsDestroyPending)
        {
            return;
        }
        DataGameSave.CheckInit();
        CheckTime();
    }

    public void Init() => CheckTime();

    /// <summary>The application is closing: the session is over, then the save is written.</summary>
    public void OnApplicationQuit()
    {
        DataGameSave.data.IsPlaying = false;
        DataGameSave.SaveToLocal();
    }

    /// <summary>Saves when the application loses focus; regaining it does nothing.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            DataGameSave.SaveToLocal();
        }
    }

    /// <summary>Saves when the application is paused; resuming does nothing.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            DataGameSave.SaveToLocal();
        }
    }

    /// <summary>Stores the whole seconds since the last save, capped by "time_notification", as the time away.</summary>
    public void CheckTime()
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(World.Clock.UtcNow, DataGameSave.LocalTimeZone);
        long now = local.Ticks / TimeSpan.TicksPerSecond;
        long elapsed = now - DataGameSave.data.lastLogin.Timeoff;
        if (elapsed <= 0)
        {
            return;
        }
        int cap = DataHelper.GetInt(DataHelper.KEY_TIME_NOTIFICATION, DEFAULT_TIME_NOTIFICATION);
        if (elapsed > cap)
        {
            elapsed = cap;
        }
        DataGameSave.data.timeAFK = (int)elapsed;
    }
}
