using System.Text.RegularExpressions;

namespace Marchline.Game;

/// <summary>
/// The build's settings for rewarded videos: the SDK key and the rewarded ad-unit id. The host supplies them
/// (from its settings file) before the ad manager starts; they are never shown or logged.
/// </summary>
public sealed partial class AdSettings
{
    public const int SDK_KEY_LENGTH = 86;
    public const int AD_UNIT_ID_LENGTH = 16;

    public AdSettings(string sdkKey, string rewardedAdUnitId)
    {
        SdkKey = sdkKey ?? throw new ArgumentNullException(nameof(sdkKey));
        RewardedAdUnitId = rewardedAdUnitId ?? throw new ArgumentNullException(nameof(rewardedAdUnitId));
    }

    public string SdkKey { get; }

    public string RewardedAdUnitId { get; }

    /// <summary>The settings the ad manager uses; empty until the host sets them.</summary>
    public static AdSettings Current
    {
        get => GameContext.Current.Services.AdSettings;
        set => GameContext.Current.Services.AdSettings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>86 characters of ASCII letters, digits, "-" and "_".</summary>
    public static bool IsSdkKeyForm(string? value) => value is not null && SdkKeyForm().IsMatch(value);

    /// <summary>16 lower-case hexadecimal digits.</summary>
    public static bool IsAdUnitIdForm(string? value) => value is not null && AdUnitIdForm().IsMatch(value);

    /// <summary>Never the key itself: a settings object may end up in a log line.</summary>
    public override string ToString() => "AdSettings(sdk key and ad-unit id hidden)";

    [GeneratedRegex(@"^[A-Za-z0-9_-]{86}\z")]
    private static partial Regex SdkKeyForm();

    [GeneratedRegex(@"^[0-9a-f]{16}\z")]
    private static partial Regex AdUnitIdForm();
}
