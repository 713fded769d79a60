using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The store's in-app review: ask for the review information, launch the flow, and fall back to the game's own
/// rating popup when the service is missing or fails, and after every successful flow from the second one on
/// (at 2 seconds already when the flow is still open then). The popup opens at most once per flow.
/// </summary>
public sealed class GoogleRateManager : Component
{
    public const float FALLBACK_SECONDS = 2f;

    internal IReviewClient? _reviewManager;
    internal long _timeoutTimer;

    private ReviewSequence? _sequence;

    /// <summary>Creates the review client; none when the platform offers no review.</summary>
    public void Init()
    {
        try
        {
            _reviewManager = Platform.ReviewService.CreateClient();
        }
        catch (Exception e)
        {
            _reviewManager = null;
            Log.Error($"review: no review client ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>A fallback timer is running.</summary>
    public bool IsFallbackTimerRunning => _timeoutTimer != 0 && World.Timers.IsPending(_timeoutTimer);

    /// <summary>The in-app review sequence; <paramref name="onShowFail"/> is the game's own popup.</summary>
    public void RequestPlayReviewInfo(Action? onShowFail)
    {
        StopTimer();
        var client = _reviewManager;
        if (client is null)
        {
            // no flow to follow: the popup at once, and no sequence made for it (the prompt costs the frame nothing)
            _sequence = null;
            onShowFail?.Invoke();
            return;
        }
        var sequence = new ReviewSequence(this, onShowFail);
        _sequence = sequence;
        bool started;
        try
        {
            started = client.RequestReviewFlow(sequence.OnInfo);
        }
        catch (Exception e)
        {
            Log.Error($"review: the request could not start ({e.GetType().Name}: {e.Message})");
            started = false;
        }
        if (!started)
        {
            sequence.Fallback();
        }
    }

    private void StopTimer()
    {
        if (_timeoutTimer != 0)
        {
            World.Timers.Cancel(_timeoutTimer);
            _timeoutTimer = 0;
        }
    }

    // One run of the sequence: its steps, and whether it has shown the game's popup yet.
    private sealed class ReviewSequence(GoogleRateManager owner, Action? onShowFail)
    {
        private bool _fallbackShown;
        private int _countBefore;

        private bool IsCurrent => ReferenceEquals(owner._sequence, this) && !owner.IsDestroyed;

        // the store's flow may end after the 2-second timer has already shown the popup: one popup per flow
        public void Fallback()
        {
            if (_fallbackShown)
            {
                return;
            }
            _fallbackShown = true;
            onShowFail?.Invoke();
        }

        public void OnInfo(ReviewErrorCode error, ReviewInfo? info)
        {
            if (!IsCurrent)
            {
                return;
            }
            if (error != ReviewErrorCode.NoError || info is null)
            {
                Fallback();
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed RequestPlayReviewInfo. Error: {0}", error));
                return;
            }
            var client = owner._reviewManager!;
            _countBefore = DataHelper.GetInt(DataHelper.KEY_GOOGLE_COUNT_RATE, 0);
            if (_countBefore > 0)
            {
                owner._timeoutTimer = owner.DoSomeThing(FALLBACK_SECONDS, () =>
                {
                    owner._timeoutTimer = 0;
                    if (IsCurrent)
                    {
                        Fallback();
                    }
                });
            }
            try
            {
                client.LaunchReviewFlow(info, OnFlowEnd);
            }
            catch (Exception e)
            {
                Log.Error($"review: the flow could not start ({e.GetType().Name}: {e.Message})");
                OnFlowEnd(new ReviewFlowResult(ReviewErrorCode.ErrorLaunchingFlow, false, false));
            }
        }

        private void OnFlowEnd(ReviewFlowResult result)
        {
            if (!IsCurrent)
            {
                return;
            }
            owner.StopTimer();
            if (result.Error != ReviewErrorCode.NoError)
            {
                Fallback();
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed RequestPlayReviewInfo. Error: {0}", result.Error));
                return;
            }
            if (_countBefore > 0 && result.IsDone && result.IsSuccessful)
            {
                Fallback();
            }
            DataHelper.SetInt(DataHelper.KEY_GOOGLE_COUNT_RATE, _countBefore + 1);
        }
    }
}
