using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The loading scene's clock: shows a random tip and the version, fills the progress over
/// <see cref="minLoadingTime"/> seconds in two halves, waits <see cref="waitTimeAfterLoadingFinished"/> seconds of
/// real time and then opens the gameplay scene. It waits for no service: the time is fixed.
/// </summary>
public sealed class LoadingScene : Singleton<LoadingScene>
{
    public const string VERSION_PREFIX = "v ";

    /// <summary>Full width of the progress bar in screen units (for the bar's display).</summary>
    public float ProgressWidth = 904f;

    /// <summary>Seconds the progress takes from 0 to 1.</summary>
    public float minLoadingTime = 5f;

    /// <summary>Seconds between full progress and the scene change.</summary>
    public float waitTimeAfterLoadingFinished = 1f;

    /// <summary>Shows the version.</summary>
    public Label? version;

    /// <summary>Shows one tip.</summary>
    public Label? Tip;

    /// <summary>The tips to choose from.</summary>
    public List<string> ListTip = [];

    private float _timeLoading;
    private bool _loadingDone;
    private bool _isReady;
    private bool _isDownloaddone;

    /// <summary>The progress, 0 to 1.</summary>
    public float loadingPercent;

    private Action? _onLoadingFinished;

    public float LoadingPercent
    {
        get => loadingPercent;
        set => loadingPercent = value;
    }

    /// <summary>The progress has reached its end (the wait before the scene change may still run).</summary>
    public bool IsLoadingDone => _loadingDone;

    protected override void Start()
    {
        if (Tip is not null && ListTip.Count > 0)
        {
            Tip.Text = ListTip[World.Random.Range(0, ListTip.Count)];
        }
        Time.TargetFrameRate = 60;
        if (version is not null)
        {
            version.Text = VERSION_PREFIX + Platform.Device.ApplicationVersion;
        }
    }

    protected override void Update()
    {
        if (_loadingDone)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (!_isDownloaddone)
        {
            _timeLoading += dt;
            float ratio = _timeLoading / minLoadingTime;
            if (ratio < 0.5f)
            {
                loadingPercent = ratio;
            }
            else
            {
                _isDownloaddone = true;
                // the save's reading is readied while the bar fills, so the home page follows the loading
                // scene's end at once; the save itself is loaded when the gameplay scene opens, as before
                DataGameSave.Prepare();
            }
            return;
        }
        if (_timeLoading < minLoadingTime)
        {
            _timeLoading += dt;
        }
        float second = _timeLoading / minLoadingTime;
        if (second < 1f)
        {
            loadingPercent = second;
            return;
        }
        _loadingDone = true;
        if (waitTimeAfterLoadingFinished > 0f)
        {
            World.Timers.After(waitTimeAfterLoadingFinished, _onLoadingFinished ??= OnLoadingFinished, realTime: true, owner: this);
        }
        else
        {
            OnLoadingFinished();
        }
    }

    /// <summary>The finish step: once, after the progress is done, opens the gameplay scene unless "FirstTime" is set.</summary>
    public void OnLoadingFinished()
    {
        if (!_loadingDone || _isReady)
        {
            return;
        }
        _isReady = true;
        // nothing in the game writes this key, so the change always happens
        if (!DataHelper.GetBool(DataHelper.KEY_FIRST_TIME, false))
        {
            Scenes.ChangeScene(SceneName.Gameplay, false);
        }
    }
}
