/*
 * Checks what DesktopDeviceInfo tells the game about the machine: network reachability, a lasting
 * identifier, the version and which links it agrees to open. Reachability is tested through
 * Classify with given lists, and through instances whose interface reader is replaced by a
 * delegate. Instances within a test share one data directory, which is how the identifier outlives
 * the object that made it.
 */
using System.Net.NetworkInformation;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Services;

public sealed class DesktopDeviceInfoTests : FrameworkFixture, IDisposable
{
    private readonly DataDir _dir = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void A_machine_with_only_its_loopback_or_nothing_is_offline_and_the_real_machine_answers_without_failing()
    {
        Assert.Equal(NetworkReachability.NotReachable, DesktopDeviceInfo.Classify([]));
        var loopbackOnly = NetworkInterface.GetAllNetworkInterfaces().Where(n => n.NetworkInterfaceType == NetworkInterfaceType.Loopback).ToList();
        Assert.Equal(NetworkReachability.NotReachable, DesktopDeviceInfo.Classify(loopbackOnly));

        var device = new DesktopDeviceInfo(_dir.FileSystem, _clock);
        var state = device.InternetReachability;
        // The answer depends on the machine running the test, so only its being a defined value
        // can be checked.
        Assert.True(Enum.IsDefined(state));
        var broken = new DesktopDeviceInfo(_dir.FileSystem, _clock, () => throw new NetworkInformationException(5));
        Assert.Equal(NetworkReachability.NotReachable, broken.InternetReachability);
    }

    [Fact]
    public void A_headless_run_reads_the_interfaces_once_and_off_the_callers_thread()
    {
        int reads = 0;
        int readOn = -1;
        var device = new DesktopDeviceInfo(_dir.FileSystem, _clock, () =>
        {
            Interlocked.Increment(ref reads);
            readOn = Environment.CurrentManagedThreadId;
            return [];
        }, refresh: false);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        }
        // Three queries share one read. The count also proves that readOn was set, since its
        // initial -1 would pass the next check by itself.
        Assert.Equal(1, reads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, readOn);
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_in_the_data_directory()
    {
        string id = new DesktopDeviceInfo(_dir.FileSystem, _clock).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DesktopDeviceInfo(_dir.FileSystem, _clock).DeviceUniqueIdentifier);
        Assert.False(string.IsNullOrEmpty(new DesktopDeviceInfo(_dir.FileSystem, _clock).ApplicationVersion));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Only_web_links_are_opened(string url)
    {
        new DesktopDeviceInfo(_dir.FileSystem, _clock).OpenUrl(url);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Line.Contains("only http and https", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs when the test is disposed through the interface. The inner Dispose() binds to the
    /// inherited method, because an explicit implementation cannot be called by its simple name, so
    /// this does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        _dir.Dispose();
        Dispose();
    }
}
