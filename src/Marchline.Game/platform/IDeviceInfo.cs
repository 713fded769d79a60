namespace Marchline.Game;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Queries about the device the game runs on, and opening links outside the game.</summary>
public interface IDeviceInfo
{
    string DeviceModel { get; }

    /// <summary>A stable identifier of this device (or installation), as the platform reports it.</summary>
    string DeviceUniqueIdentifier { get; }

    string ApplicationVersion { get; }

    NetworkReachability InternetReachability { get; }

    /// <summary>Opens <paramref name="url"/> in the device's browser or store; failures are logged, not thrown.</summary>
    void OpenUrl(string url);
}
