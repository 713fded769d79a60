using System.Diagnostics;

namespace Marchline.Tests.Desktop;

/// <summary>
/// Runs the game's executable in a child process: the window library allows one window per process, and a
/// window test must not take the test runner down with it.
/// </summary>
internal static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private const string CALL_COUNTING_DELAY = "DOTNET_TC_CallCountingDelayMs";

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

    // Children run side by side, twice as many as the machine has cores (the kill tests keep some twenty going);
    // the next one waits for a slot, so a suite that starts games from many classes at once never hands a loaded
    // machine dozens more of them.
    private static readonly SemaphoreSlim Slots = new(2 * Math.Max(2, Environment.ProcessorCount));

    /// <summary>The executable with <paramref name="args"/>, through the dotnet host that runs the tests, its output redirected.</summary>
    public static ProcessStartInfo Info(params string[] args)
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
        return start;
    }

    /// <summary>Starts the executable with <paramref name="args"/>; the caller reads its output and waits for it.</summary>
    public static Process Start(params string[] args) => Start(Info(args));

    /// <summary>Starts the executable with <paramref name="args"/> on <paramref name="display"/>.</summary>
    public static Process Start(TestDisplay display, params string[] args) => Start(display.Apply(Info(args)));

    /// <summary>
    /// Starts a child once a slot is free; the slot is free again when the child has exited (or its process object
    /// is disposed). The caller reads its output and waits for it.
    /// </summary>
    public static Process Start(ProcessStartInfo info)
    {
        if (!Slots.Wait(TimeSpan.FromMinutes(5)))
        {
            throw new TimeoutException("no child process ended within 5 minutes to make room for another");
        }
        int freed = 0;
        void Free(object? sender, EventArgs e)
        {
            if (Interlocked.Exchange(ref freed, 1) == 0)
            {
                Slots.Release();
            }
        }
        // The game ships compiling hot code fully from its first calls on, which pays off over a long first pass;
        // the tests' children mostly live a second or two (the kill tests start some six hundred), and that
        // compiling would cost each of them more processor time than it saves. They keep the runtime's default.
        if (!info.Environment.ContainsKey(CALL_COUNTING_DELAY))
        {
            info.Environment[CALL_COUNTING_DELAY] = "100";
        }
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.Exited += Free;
        process.Disposed += Free;
        try
        {
            if (!process.Start())
            {
                throw new InvalidOperationException($"{info.FileName} did not start");
            }
        }
        catch
        {
            process.Dispose();
            throw;
        }
        return process;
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

    public static (int ExitCode, string Output, string Errors) Run(params string[] args) => Run(Info(args));

    /// <summary>Runs the executable with <paramref name="args"/> on <paramref name="display"/> to its end.</summary>
    public static (int ExitCode, string Output, string Errors) Run(TestDisplay display, params string[] args) => Run(display.Apply(Info(args)));

    private static (int ExitCode, string Output, string Errors) Run(ProcessStartInfo info)
    {
        using var process = Start(info);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Marchline {string.Join(' ', info.ArgumentList.Skip(1))} ran longer than {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }
}
