using System.Diagnostics;
using System.Globalization;

namespace Marchline.Tests.Desktop;

/// <summary>
/// The screen a window test opens its windows on. Where Xvfb is installed each test gets a virtual screen of its
/// own, as large as CI's, so window tests run side by side and no window can take another's focus; elsewhere the
/// tests take turns at the display they were given. Opening one skips the test where there is no display at all.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    private const string SCREEN = "1280x1400x24";

    private static readonly SemaphoreSlim SharedTurn = new(1, 1);

    private readonly Process? _server;
    private bool _disposed;

    private TestDisplay(string? name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The display a child is given ("DISPLAY"); none when the children use the display the tests were given.</summary>
    public string? Name { get; }

    public static TestDisplay Open()
    {
        string? noDisplay = DesktopProcess.NoDisplayReason();
        Skip.If(noDisplay is not null, noDisplay);
        if (OperatingSystem.IsLinux() && Find("Xvfb") is { } xvfb && StartServer(xvfb) is { } own)
        {
            return own;
        }
        if (!SharedTurn.Wait(TimeSpan.FromMinutes(10)))
        {
            throw new TimeoutException("the display was not free within 10 minutes");
        }
        return new TestDisplay(null, null);
    }

    /// <summary><paramref name="info"/> pointed at this display.</summary>
    public ProcessStartInfo Apply(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (Name is not null)
        {
            info.Environment["DISPLAY"] = Name;
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        return info;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_server is null)
        {
            SharedTurn.Release();
            return;
        }
        try
        {
            _server.Kill();
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // it has gone already
        }
        _server.Dispose();
    }

    // The server picks a free display number and writes it once it accepts connections; it never resets, so a
    // probe's connection that comes and goes does not pull the screen from under the window that follows.
    private static TestDisplay? StartServer(string xvfb)
    {
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])["-displayfd", "1", "-screen", "0", SCREEN, "-nolisten", "tcp", "-noreset"])
        {
            info.ArgumentList.Add(a);
        }
        Process server;
        try
        {
            server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        // what it says about fonts and sockets must not fill its pipe
        _ = server.StandardError.ReadToEndAsync();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(DesktopProcess.Timeout) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            _ = server.StandardOutput.ReadToEndAsync();
            return new TestDisplay(":" + number.ToString(CultureInfo.InvariantCulture), server);
        }
        // a server that cannot start here leaves the tests the display they were given
        try
        {
            server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
        return null;
    }

    private static string? Find(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
