using Marchline.Engine;

namespace Marchline.Game;

/// <summary>One call for a short haptic pulse that respects the player's vibration switch.</summary>
public sealed class VibrationManager : Singleton<VibrationManager>
{
    // once per game (its context)
    private static bool _failureLogged
    {
        get => GameContext.Current.Audio.VibrationFailureLogged;
        set => GameContext.Current.Audio.VibrationFailureLogged = value;
    }

    protected override void Start()
    {
        try
        {
            Platform.Vibration.Init();
        }
        catch (Exception e)
        {
            Log.Error($"The vibration service did not start ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>One short pop pulse when the saved switch allows vibration; nothing otherwise.</summary>
    public static void OnVibrate()
    {
        if (DataGameSave.data is not { isAllowVibration: true })
        {
            return;
        }
        try
        {
            Platform.Vibration.VibratePop();
        }
        catch (Exception e)
        {
            // Hits vibrate many times a second; one line is enough.
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.Error($"Vibration failed ({e.GetType().Name}: {e.Message}); further failures are not logged");
            }
        }
    }
}
