namespace Marchline.Game;

/// <summary>Error codes of the store's review service; <see cref="NoError"/> is success.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    NoInternet = 1,
    ServiceUnavailable = 2,
    ErrorRequestingFlow = 3,
    ErrorLaunchingFlow = 4,
}

/// <summary>What the service hands back for one review flow; passed on to <see cref="IReviewClient.LaunchReviewFlow"/>.</summary>
public sealed class ReviewInfo
{
}

/// <summary>How a launched review flow ended.</summary>
public readonly record struct ReviewFlowResult(ReviewErrorCode Error, bool IsDone, bool IsSuccessful);

/// <summary>The app store's in-app review service.</summary>
public interface IReviewService
{
    /// <summary>A client for review requests; none when the store offers no review on this device.</summary>
    IReviewClient? CreateClient();
}

/// <summary>One review client. Completions run on the main thread.</summary>
public interface IReviewClient
{
    /// <summary>
    /// Asks for the information a review flow needs. Returns false when no request could be started (then
    /// <paramref name="onComplete"/> never runs); the information is none unless the error is <see cref="ReviewErrorCode.NoError"/>.
    /// </summary>
    bool RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> onComplete);

    void LaunchReviewFlow(ReviewInfo info, Action<ReviewFlowResult> onComplete);
}
