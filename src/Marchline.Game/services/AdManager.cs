using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The one door to rewarded videos: every screen that offers a reward for a video calls <see cref="ShowVideo"/>,
/// whose success callback runs only after the video was watched to the end and closed.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    public const string NO_VIDEOS = "NO VIDEOS";
    public const string MISSING_INTERNET = "MISSING INTERNET";

    /// <summary>The toast after a video closed before its reward was earned.</summary>
    public const string WATCH_TO_THE_END = "Watch to the end to get the reward";

    private readonly MediationAdManager _mediationSdk;

    // work posted to a later main-loop turn, with the frame it was posted in
    private readonly List<(long Frame, Action Work)> _posted = [];
    private readonly List<Action> _due = [];

    public AdManager() => _mediationSdk = new MediationAdManager(this);

    /// <summary>The SDK-facing object; made with the manager and never replaced.</summary>
    public MediationAdManager MediationSdk => _mediationSdk;

    protected override void Start() => _mediationSdk.Init();

    /// <summary>A rewarded video is loaded and can be shown now.</summary>
    public bool IsVideoAvailable() => _mediationSdk.IsRewardedAdReady();

    /// <summary>A video is on screen, or closed with its reward still to be decided: a second request must wait.</summary>
    public bool IsVideoPending => _mediationSdk.IsAwaitingVideo;

    /// <summary>
    /// Shows a rewarded video; <paramref name="onWatchComplete"/> runs at most once, after it was watched and closed.
    /// With no video ready the player is told why ("NO VIDEOS" or "MISSING INTERNET"), the time scale goes back to
    /// 1 and <paramref name="onWatchAdFail"/> runs at once. A video closed early runs neither and says so.
    /// </summary>
    public void ShowVideo(Action onWatchComplete, Action? onWatchAdFail = null)
    {
        ArgumentNullException.ThrowIfNull(onWatchComplete);
        if (IsVideoAvailable())
        {
            _mediationSdk.ShowRewardedAd(onWatchComplete);
            return;
        }
        if (IsOnline())
        {
            Time.TimeScale = 1f;
            Toast.Show(NO_VIDEOS, false);
        }
        else
        {
            Toast.Show(MISSING_INTERNET, false);
            Time.TimeScale = 1f;
        }
        onWatchAdFail?.Invoke();
    }

    private static bool IsOnline()
    {
        try
        {
            return Platform.Device.InternetReachability != NetworkReachability.NotReachable;
        }
        catch (Exception e)
        {
            Log.Error($"Could not read the network state ({e.GetType().Name}: {e.Message}); taking the device as online");
            return true;
        }
    }

    /// <summary>Runs <paramref name="work"/> on a later main-loop turn (the next frame's update).</summary>
    internal void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _posted.Add((World.Time.FrameCount, work));
        Resting = false;
    }

    protected override void Update()
    {
        if (_posted.Count == 0)
        {
            // nothing posted: the frame loop passes it by until something is
            Resting = true;
            return;
        }
        long now = Time.FrameCount;
        for (int i = 0; i < _posted.Count; i++)
        {
            if (_posted[i].Frame < now)
            {
                _due.Add(_posted[i].Work);
                _posted.RemoveAt(i);
                i--;
            }
        }
        for (int i = 0; i < _due.Count; i++)
        {
            _due[i]();
        }
        _due.Clear();
    }

    protected override void OnDestroy()
    {
        _mediationSdk.Release();
        base.OnDestroy();
    }
}
