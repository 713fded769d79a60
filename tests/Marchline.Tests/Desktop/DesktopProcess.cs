using System.Diagnostics;

namespace Marchline.Tests.Desktop;

/// <summary>
/// Runs the game's executable in a child process: the window library allows one window per process, and a
/// window test must not take the test runner down with it.
/// </summary>
internal static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>Why a window cannot open here, or none when it can.</summary>
    public static string? NoDisplayReason()
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return "needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set (run the tests under xvfb-run, as CI does)";
        }
        return null;
    }

    /// <summary>Starts the executable with <paramref name="args"/>; the caller reads its output and waits for it.</summary>
    public static Process Start(params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Marchline.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    /// <summary>
    /// What a failed test reports: the child is killed first if it still runs (a game that has lost its focus
    /// never ends by itself), then what it printed is read, waiting a bounded time for its pipes to close.
    /// </summary>
    public static string StopAndRead(Process process, Task<string> output, Task<string> errors)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // it was never started or has gone already
        }
        static string Read(Task<string> text) => text.Wait(TimeSpan.FromSeconds(10)) ? text.Result : "(its output did not close)";
        return Read(output) + "\n" + Read(errors);
    }

    public static (int ExitCode, string Output, string Errors) Run(params string[] args)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Marchline {string.Join(' ', args)} ran longer than {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }
}
