using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// The computer as the game's device: its model, an identifier kept in the data directory, the game's version,
/// the network state read from the machine's interfaces, and links opened in the user's browser.
/// Reading the interfaces costs tens of kilobytes and a few system calls, so it never happens on the frame loop:
/// the state is read on a pool thread from the start and kept; a windowed game reads it again in the background
/// when it is older than <see cref="REFRESH_SECONDS"/>.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo, IThreadPoolWorkItem
{
    public const string DEVICE_ID_FILE = "device_id";

    /// <summary>How old the kept network state may get in a windowed game before it is read again.</summary>
    public const double REFRESH_SECONDS = 5;

    // the first read is waited for this long at most; the machine is taken as offline meanwhile
    private static readonly TimeSpan FirstReadLimit = TimeSpan.FromSeconds(5);

    private readonly IFileSystem _fileSystem;
    private readonly IClock _clock;
    private readonly Func<IReadOnlyList<NetworkInterface>> _interfaces;
    private readonly bool _openLinks;
    private readonly bool _refresh;
    private readonly ManualResetEventSlim _firstRead = new(false);
    private volatile int _reachability = (int)NetworkReachability.NotReachable;
    private volatile string? _readFailure;
    private long _readAt;
    private int _reading;
    private bool _firstReadLate;
    private string? _deviceId;

    /// <param name="openLinks">False for runs that must not start a browser (scripts): a link is then only logged.</param>
    /// <param name="refresh">
    /// False for headless runs: the state read at the start holds for the whole run, so a run plays the same
    /// whenever its frames happen to fall.
    /// </param>
    public DesktopDeviceInfo(IFileSystem fileSystem, IClock clock, Func<IReadOnlyList<NetworkInterface>>? interfaces = null, bool openLinks = true,
        bool refresh = true)
    {
        _fileSystem = fileSystem ?? throw new ArgumentNullException(nameof(fileSystem));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _interfaces = interfaces ?? (() => NetworkInterface.GetAllNetworkInterfaces());
        _openLinks = openLinks;
        _refresh = refresh;
        _reading = 1;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public string DeviceModel => RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture;

    /// <summary>Made once per data directory and kept there.</summary>
    public string DeviceUniqueIdentifier => _deviceId ??= LoadOrMakeDeviceId();

    public string ApplicationVersion => Version;

    /// <summary>The game's version as its build states it.</summary>
    public static string Version
    {
        get
        {
            // the game's own assembly, not whichever program hosts it (a test runner)
            var assembly = typeof(DesktopDeviceInfo).Assembly;
            string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(version))
            {
                return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            }
            int plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? version[..plus] : version;
        }
    }

    /// <summary>
    /// Reachable when any interface other than the loopback is up with an address; by cable or wireless unless it
    /// is a mobile link. The kept state: the first read is waited for, later ones are made in the background.
    /// </summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            if (!_firstRead.IsSet && !_firstRead.Wait(FirstReadLimit) && !_firstReadLate)
            {
                _firstReadLate = true;
                Log.Error($"The network interfaces did not answer within {FirstReadLimit.TotalSeconds:F0} s; taking the machine as offline");
            }
            if (_readFailure is { } failure)
            {
                // logged here, on the reader's thread, so the line goes to the game's own log in its place
                _readFailure = null;
                Log.Error($"Could not read the network interfaces ({failure}); taking the machine as offline");
            }
            if (_refresh && _firstRead.IsSet
                && Stopwatch.GetElapsedTime(Interlocked.Read(ref _readAt)).TotalSeconds >= REFRESH_SECONDS
                && Interlocked.CompareExchange(ref _reading, 1, 0) == 0)
            {
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
            return (NetworkReachability)_reachability;
        }
    }

    // the read, on a pool thread
    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            _reachability = (int)Classify(_interfaces());
        }
        catch (NetworkInformationException e)
        {
            _reachability = (int)NetworkReachability.NotReachable;
            _readFailure = e.Message;
        }
        catch (Exception e)
        {
            // an unexpected failure must not take the pool thread (and the game) down with it
            _reachability = (int)NetworkReachability.NotReachable;
            _readFailure = e.GetType().Name + ": " + e.Message;
        }
        Interlocked.Exchange(ref _readAt, Stopwatch.GetTimestamp());
        Volatile.Write(ref _reading, 0);
        _firstRead.Set();
    }

    internal static NetworkReachability Classify(IReadOnlyList<NetworkInterface> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var ni in interfaces)
        {
            if (!IsLinkUp(ni))
            {
                continue;
            }
            if (ni.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            {
                best = best == NetworkReachability.NotReachable ? NetworkReachability.ReachableViaCarrierDataNetwork : best;
                continue;
            }
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return best;
    }

    private static bool IsLinkUp(NetworkInterface ni)
    {
        if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback)
        {
            return false;
        }
        // some virtual links report "unknown" while they carry traffic; an address tells
        if (ni.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown))
        {
            return false;
        }
        try
        {
            foreach (var address in ni.GetIPProperties().UnicastAddresses)
            {
                var ip = address.Address;
                if (System.Net.IPAddress.IsLoopback(ip))
                {
                    continue;
                }
                if (ip.AddressFamily == AddressFamily.InterNetwork
                    || (ip.AddressFamily == AddressFamily.InterNetworkV6 && !ip.IsIPv6LinkLocal))
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // an interface that cannot say its addresses does not count
        }
        return false;
    }

    /// <summary>Opens a web link in the user's browser. Only http and https links are opened; failures are logged.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Not opening \"{url}\": only http and https links are opened");
            return;
        }
        if (!_openLinks)
        {
            Log.Debug($"link not opened in this run: {uri.AbsoluteUri}");
            return;
        }
        Log.Debug($"opening {uri.AbsoluteUri}");
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                // the link is one argument of its own, never part of a shell command line
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open {uri.AbsoluteUri} ({e.GetType().Name}: {e.Message})");
        }
    }

    private string LoadOrMakeDeviceId()
    {
        string path = Path.Combine(_fileSystem.PersistentDataPath, DEVICE_ID_FILE);
        var kept = SafeFile.Load(_fileSystem, path, ParseId, _clock, out _);
        if (kept is not null)
        {
            return kept;
        }
        string id = Guid.NewGuid().ToString("N");
        SafeFile.Write(_fileSystem, path, Encoding.UTF8.GetBytes(id + "\n"));
        return id;
    }

    private static string? ParseId(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes).Trim();
        return text.Length == 32 && text.All(char.IsAsciiHexDigitLower) ? text : null;
    }
}
