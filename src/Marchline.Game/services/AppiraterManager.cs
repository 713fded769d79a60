using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// When to ask the player for a rating: the first prompt after a remotely set number of counted wins, each
/// later one after a gap that grows by two. The counts live in the preferences and survive restarts. A prompt
/// goes first to the store's review service (<see cref="GoogleRateManager"/> on the same object).
/// </summary>
public sealed class AppiraterManager : Singleton<AppiraterManager>
{
    public const int first_value_show_rate = 5;
    public const int next_rate = 4;
    public const int next_rate_plus = 2;

    public const string key_rate = DataHelper.KEY_RATE_COUNT;
    public const string key_first_rate = DataHelper.KEY_FIRST_RATE;
    public const string key_rate_max = DataHelper.KEY_RATE_MAX;
    public const string key_rate_max_plus = DataHelper.KEY_RATE_MAX_PLUS;

    /// <summary>The review sequence on the same object, fetched at start.</summary>
    public GoogleRateManager? googleRate;

    protected override void Start()
    {
        googleRate = GetComponent<GoogleRateManager>();
        googleRate?.Init();
    }

    /// <summary>
    /// Counts one result and prompts when the count reaches the threshold of the moment (the first prompt at
    /// <paramref name="firstValueShowRate"/>), the result is a win and the device is online; a threshold reached
    /// offline is carried to the next counted win with network. <paramref name="onShowFail"/> shows the game's own popup.
    /// </summary>
    public static void Rate(bool isWin, int firstValueShowRate, Action? onShowFail)
    {
        int count = DataHelper.GetInt(key_rate, 0) + 1;
        if (DataHelper.GetInt(key_first_rate, 0) != 0)
        {
            int limit = DataHelper.GetInt(key_rate_max, next_rate);
            if (count >= limit && isWin && IsOnline())
            {
                DataHelper.SetInt(key_rate_max, limit + DataHelper.GetInt(key_rate_max_plus, next_rate_plus));
                DataHelper.SetInt(key_rate_max_plus, next_rate_plus);
                // a prompt is the ordinary flow, not a failure: a debug line, off the error stream
                Log.Debug("Show Rating Plus");
                RateWith(onShowFail);
                count = 0;
            }
        }
        else if (count >= firstValueShowRate && isWin && IsOnline())
        {
            DataHelper.SetInt(key_first_rate, 1);
            Log.Debug("Show Rating");
            RateWith(onShowFail);
            count = 0;
        }
        DataHelper.SetInt(key_rate, count);
    }

    // with no manager in the scene there is no review sequence either: the game's own popup shows
    private static void RateWith(Action? onShowFail)
    {
        if (Instance is { } manager)
        {
            manager.RateFunction(onShowFail);
        }
        else
        {
            onShowFail?.Invoke();
        }
    }

    /// <summary>Starts the in-app review sequence; without one the fallback runs at once.</summary>
    public void RateFunction(Action? onShowFail)
    {
        if (googleRate is { IsDestroyed: false } rate)
        {
            rate.RequestPlayReviewInfo(onShowFail);
        }
        else
        {
            onShowFail?.Invoke();
        }
    }

    private static bool IsOnline()
    {
        try
        {
            return Platform.Device.InternetReachability != NetworkReachability.NotReachable;
        }
        catch (Exception e)
        {
            Log.Error($"Could not read the network state ({e.GetType().Name}: {e.Message}); taking the device as offline");
            return false;
        }
    }
}
