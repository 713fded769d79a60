using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Starts the cloud services when it starts and, once they are up, fetches the remote configuration and copies
/// the values the game reads into the preferences. Game code reads only those stored copies, with a default.
/// </summary>
public sealed class Downloads : Component
{
    /// <summary>The remote keys the game uses, each stored under the same key as a whole number.</summary>
    public static readonly IReadOnlyList<string> RemoteKeys = [DataHelper.KEY_NUMBER_LEVEL_SHOW_RATING];

    private Action<bool>? _onInit;
    private Action? _onFetched;

    protected override void Start() => Login();

    /// <summary>The start-up sequence: nothing when the services are up already; otherwise start them, then fetch.</summary>
    public void Login()
    {
        var cloud = CloudServices.Instance;
        if (cloud is null)
        {
            Log.Error("no cloud services in the scene; nothing is started");
            return;
        }
        if (cloud.IsInit())
        {
            return;
        }
        _onInit ??= ready =>
        {
            if (ready)
            {
                CheckConfigs();
            }
        };
        cloud.Init(_onInit);
    }

    /// <summary>Fetches the remote configuration, then applies it.</summary>
    public void CheckConfigs()
    {
        _onFetched ??= ApplyRemoteValues;
        CloudServices.Instance?.FecthValue(_onFetched);
    }

    /// <summary>
    /// Stores each key's active value when it reads as a decimal 32-bit whole number; an empty or other text
    /// leaves the stored value as it was.
    /// </summary>
    public static void ApplyRemoteValues()
    {
        var cloud = CloudServices.Instance;
        if (cloud is null)
        {
            return;
        }
        foreach (string key in RemoteKeys)
        {
            string text = cloud.RemoteGetValue(key);
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                DataHelper.SetInt(key, value);
                Log.Debug($"remote config: {key} = {value.ToString(CultureInfo.InvariantCulture)} stored");
            }
            else if (text.Length > 0)
            {
                Log.Debug($"remote config: {key} is not a whole number; the stored value stays");
            }
        }
    }
}
