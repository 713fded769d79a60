using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>How often the desktop's ad stand-in has a video to give.</summary>
public enum AdFill
{
    /// <summary>Every load succeeds.</summary>
    Always,

    /// <summary>Every load fails for lack of a video.</summary>
    Never,

    /// <summary>Loads fail now and then, so the back-off can be seen at work.</summary>
    Flaky,
}

/// <summary>
/// The build's settings on the desktop, from "settings.json" in the data directory: a JSON object whose missing
/// members take their defaults. <c>ads.fill</c> ("always", "never" or "flaky"), <c>ads.countdownSeconds</c>
/// (5), <c>ads.sdkKey</c> and <c>ads.adUnitId</c>; <c>services.enabled</c> (true), <c>remoteConfig.url</c> (none)
/// and <c>remoteConfig.timeoutSeconds</c> (5). A malformed value is reported in the log and its default applies. A key or id the file lacks is made for this installation and
/// written back, so it stays the same from run to run. A file that is not a JSON object is set aside like a
/// damaged save and the defaults apply. Keys are never logged.
/// </summary>
public sealed class DesktopSettings
{
    public const string FILE_NAME = "settings.json";
    public const string ADS = "ads";
    public const string FILL = "fill";
    public const string COUNTDOWN_SECONDS = "countdownSeconds";
    public const string SDK_KEY = "sdkKey";
    public const string AD_UNIT_ID = "adUnitId";
    public const float DEFAULT_COUNTDOWN_SECONDS = 5f;
    public const string SERVICES = "services";
    public const string ENABLED = "enabled";
    public const string REMOTE_CONFIG = "remoteConfig";
    public const string URL = "url";
    public const string TIMEOUT_SECONDS = "timeoutSeconds";
    public const double DEFAULT_TIMEOUT_SECONDS = 5;

    /// <summary>The shortest and longest rewarded video: a countdown outside is held to these, with a log line.</summary>
    public const float MIN_COUNTDOWN_SECONDS = 1f;
    public const float MAX_COUNTDOWN_SECONDS = 60f;

    /// <summary>A longer wait than this is taken for a typing slip, not a wish.</summary>
    public const double MAX_TIMEOUT_SECONDS = 120;

    private const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private DesktopSettings(AdFill fill, float countdownSeconds, string sdkKey, string adUnitId, bool servicesEnabled, Uri? remoteConfigUrl,
        TimeSpan remoteConfigTimeout)
    {
        AdFill = fill;
        AdCountdownSeconds = countdownSeconds;
        AdSdkKey = sdkKey;
        AdUnitId = adUnitId;
        ServicesEnabled = servicesEnabled;
        RemoteConfigUrl = remoteConfigUrl;
        RemoteConfigTimeout = remoteConfigTimeout;
    }

    /// <summary>The cloud services (analytics, messaging, remote configuration) are on; <c>services.enabled</c>.</summary>
    public bool ServicesEnabled { get; }

    /// <summary>Where the remote configuration is fetched from (http or https only); none: nothing is fetched.</summary>
    public Uri? RemoteConfigUrl { get; }

    /// <summary>How long one remote-configuration fetch may take in all.</summary>
    public TimeSpan RemoteConfigTimeout { get; }

    public AdFill AdFill { get; }

    /// <summary>Seconds a rewarded video plays before its reward is earned.</summary>
    public float AdCountdownSeconds { get; }

    public string AdSdkKey { get; }

    public string AdUnitId { get; }

    /// <summary>What the game's ad manager is given.</summary>
    public AdSettings ToAdSettings() => new(AdSdkKey, AdUnitId);

    /// <summary>Never the keys.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"settings: ads fill {AdFill}, countdown {AdCountdownSeconds} s; services {(ServicesEnabled ? "on" : "off")}; remote config {(RemoteConfigUrl is null ? "none" : Describe(RemoteConfigUrl))}, timeout {RemoteConfigTimeout.TotalSeconds} s");

    /// <summary>A link as it may be logged: scheme, host, port and path, never a user name, password or query.</summary>
    public static string Describe(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
    }

    /// <summary>The settings file's full path in the data directory.</summary>
    public static string PathIn(IFileSystem fileSystem)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        return Path.Combine(fileSystem.PersistentDataPath, FILE_NAME);
    }

    /// <summary>Reads the settings (writing the file when it is missing or lacks a key); never throws for a bad file.</summary>
    public static DesktopSettings Load(IFileSystem fileSystem, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        ArgumentNullException.ThrowIfNull(clock);
        string path = PathIn(fileSystem);
        var root = SafeFile.Load(fileSystem, path, Parse, clock, out var result);
        bool write = false;
        if (root is null)
        {
            if (result == SafeLoadResult.Damaged)
            {
                Log.Error($"{FILE_NAME} could not be read; the default settings apply");
            }
            root = [];
            write = true;
        }

        JsonObject ads;
        bool adsWritable = true;
        switch (root[ADS])
        {
            case JsonObject o:
                ads = o;
                break;
            case null when !root.ContainsKey(ADS):
                ads = [];
                root[ADS] = ads;
                write = true;
                break;
            default:
                Log.Error($"{FILE_NAME}: \"{ADS}\" is not an object; the default ad settings apply");
                ads = [];
                adsWritable = false;
                break;
        }

        LogUnknown(root, "", ADS, SERVICES, REMOTE_CONFIG);
        LogUnknown(ads, ADS + ".", FILL, COUNTDOWN_SECONDS, SDK_KEY, AD_UNIT_ID);
        if (root[SERVICES] is JsonObject servicesObject)
        {
            LogUnknown(servicesObject, SERVICES + ".", ENABLED);
        }
        if (root[REMOTE_CONFIG] is JsonObject remoteObject)
        {
            LogUnknown(remoteObject, REMOTE_CONFIG + ".", URL, TIMEOUT_SECONDS);
        }

        var fill = ReadFill(ads);
        float countdown = ReadCountdown(ads);
        string sdkKey = ReadKey(ads, SDK_KEY, AdSettings.IsSdkKeyForm, NewSdkKey, adsWritable, ref write);
        string adUnitId = ReadKey(ads, AD_UNIT_ID, AdSettings.IsAdUnitIdForm, NewAdUnitId, adsWritable, ref write);

        bool servicesEnabled = ReadServicesEnabled(root);
        var (url, timeout) = ReadRemoteConfig(root);

        if (write)
        {
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(WriteOptions) + "\n");
            if (!SafeFile.Write(fileSystem, path, bytes))
            {
                Log.Error($"{FILE_NAME} could not be written; its settings hold for this run only");
            }
        }
        return new DesktopSettings(fill, countdown, sdkKey, adUnitId, servicesEnabled, url, timeout);
    }

    // a misspelt member would otherwise be ignored without a word; each is named once, with the known one it resembles
    private static void LogUnknown(JsonObject o, string prefix, params string[] known)
    {
        foreach (var (name, _) in o)
        {
            if (Array.IndexOf(known, name) >= 0)
            {
                continue;
            }
            string? like = Array.Find(known, k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            Log.Error($"{FILE_NAME}: unknown member \"{prefix}{name}\" is ignored{(like is null ? "" : $" (did you mean \"{prefix}{like}\"?)")}");
        }
    }

    private static bool ReadServicesEnabled(JsonObject root)
    {
        if (!root.TryGetPropertyValue(SERVICES, out var services) || services is null)
        {
            return true;
        }
        if (services is not JsonObject o)
        {
            Log.Error($"{FILE_NAME}: \"{SERVICES}\" is not an object; the services stay on");
            return true;
        }
        if (!o.TryGetPropertyValue(ENABLED, out var node) || node is null)
        {
            return true;
        }
        if (node.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            return node.GetValue<bool>();
        }
        Log.Error($"{FILE_NAME}: \"{SERVICES}.{ENABLED}\" must be true or false; true applies");
        return true;
    }

    private static (Uri? Url, TimeSpan Timeout) ReadRemoteConfig(JsonObject root)
    {
        var timeout = TimeSpan.FromSeconds(DEFAULT_TIMEOUT_SECONDS);
        if (!root.TryGetPropertyValue(REMOTE_CONFIG, out var remote) || remote is null)
        {
            return (null, timeout);
        }
        if (remote is not JsonObject o)
        {
            Log.Error($"{FILE_NAME}: \"{REMOTE_CONFIG}\" is not an object; no remote configuration is fetched");
            return (null, timeout);
        }

        if (o.TryGetPropertyValue(TIMEOUT_SECONDS, out var t) && t is not null)
        {
            if (t.GetValueKind() == JsonValueKind.Number && t.AsValue().TryGetValue(out double seconds)
                && double.IsFinite(seconds) && seconds > 0 && seconds <= MAX_TIMEOUT_SECONDS)
            {
                timeout = TimeSpan.FromSeconds(seconds);
            }
            else
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"{FILE_NAME}: \"{REMOTE_CONFIG}.{TIMEOUT_SECONDS}\" must be a number of seconds above 0 and up to {MAX_TIMEOUT_SECONDS}; {DEFAULT_TIMEOUT_SECONDS} applies"));
            }
        }

        Uri? url = null;
        if (o.TryGetPropertyValue(URL, out var u) && u is not null)
        {
            string? text = u.GetValueKind() == JsonValueKind.String ? u.GetValue<string>() : null;
            if (text is not null && text.Length == 0)
            {
                // an empty link is the way to say "none"
            }
            else if (text is not null && Uri.TryCreate(text, UriKind.Absolute, out var parsed)
                && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && !text.Any(char.IsWhiteSpace))
            {
                url = parsed;
            }
            else
            {
                // the text itself is not repeated: a link may carry a password
                Log.Error($"{FILE_NAME}: \"{REMOTE_CONFIG}.{URL}\" must be an absolute http or https link; no remote configuration is fetched");
            }
        }
        return (url, timeout);
    }

    private static JsonObject Parse(byte[] bytes) =>
        JsonNode.Parse(bytes, documentOptions: ReadOptions) as JsonObject
        ?? throw new FormatException("the settings are not a JSON object");

    private static AdFill ReadFill(JsonObject ads)
    {
        if (!ads.TryGetPropertyValue(FILL, out var node) || node is null)
        {
            return AdFill.Always;
        }
        if (node.GetValueKind() == JsonValueKind.String)
        {
            switch (node.GetValue<string>().Trim().ToLowerInvariant())
            {
                case "always":
                    return AdFill.Always;
                case "never":
                    return AdFill.Never;
                case "flaky":
                    return AdFill.Flaky;
            }
        }
        Log.Error($"{FILE_NAME}: \"{ADS}.{FILL}\" must be \"always\", \"never\" or \"flaky\"; \"always\" applies");
        return AdFill.Always;
    }

    private static float ReadCountdown(JsonObject ads)
    {
        if (!ads.TryGetPropertyValue(COUNTDOWN_SECONDS, out var node) || node is null)
        {
            return DEFAULT_COUNTDOWN_SECONDS;
        }
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out double seconds)
            && double.IsFinite(seconds) && seconds >= 0)
        {
            double held = Math.Clamp(seconds, MIN_COUNTDOWN_SECONDS, MAX_COUNTDOWN_SECONDS);
            if (held != seconds)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"{FILE_NAME}: \"{ADS}.{COUNTDOWN_SECONDS}\" {seconds} is outside {MIN_COUNTDOWN_SECONDS} to {MAX_COUNTDOWN_SECONDS} seconds; {held} applies"));
            }
            return (float)held;
        }
        Log.Error($"{FILE_NAME}: \"{ADS}.{COUNTDOWN_SECONDS}\" must be a number of seconds, 0 or more; {DEFAULT_COUNTDOWN_SECONDS} applies");
        return DEFAULT_COUNTDOWN_SECONDS;
    }

    private static string ReadKey(JsonObject ads, string name, Func<string?, bool> isValid, Func<string> make, bool writable, ref bool write)
    {
        if (ads.TryGetPropertyValue(name, out var node) && node is not null)
        {
            string? value = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : null;
            if (isValid(value))
            {
                return value!;
            }
            // the value stays in the file for its owner to mend; it is never repeated in the log
            Log.Error($"{FILE_NAME}: \"{ADS}.{name}\" is not of the expected form; one made for this run is used");
            return make();
        }
        string made = make();
        if (writable)
        {
            ads[name] = made;
            write = true;
        }
        return made;
    }

    /// <summary>A fresh SDK key: 86 characters of letters, digits, "-" and "_".</summary>
    public static string NewSdkKey() => RandomNumberGenerator.GetString(KeyAlphabet, AdSettings.SDK_KEY_LENGTH);

    /// <summary>A fresh rewarded ad-unit id: 16 lower-case hexadecimal digits.</summary>
    public static string NewAdUnitId() => RandomNumberGenerator.GetHexString(AdSettings.AD_UNIT_ID_LENGTH, lowercase: true);
}
