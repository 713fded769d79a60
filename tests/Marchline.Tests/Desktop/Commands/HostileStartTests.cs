using System.Diagnostics;
using Marchline.Desktop;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// The executable started the way a careless or hostile caller would: unusable directories, a second copy on
/// one data directory, a tool run without a data directory, a stop signal, saves that cannot be written. Each
/// ends with one line saying what to do and its exit code, never a stack trace, and never touches a save it
/// was not given.
/// </summary>
public sealed class HostileStartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marchline-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileStartTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "a-file"), "not a directory");
        File.WriteAllText(Path.Combine(_root, "wait.txt"), "wait 0.1\n");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string In(string name) => Path.Combine(_root, name);

    // {root} in an argument is the test's own folder; "a-file" there is a plain file, "wait.txt" a script
    public static TheoryData<string, string[], int, string> Unusable() => new()
    {
        { "data directory is a file", ["simulate", "--levels", "1", "--data-dir", "{root}/a-file"], 2, "is a file; pass --data-dir with a directory" },
        { "data directory under a file", ["simulate", "--levels", "1", "--data-dir", "{root}/a-file/sub"], 1, "cannot create the data directory" },
        { "data directory nowhere writable", ["simulate", "--levels", "1", "--data-dir", "/proc/marchline"], 1, "pass --data-dir with a directory you can write to" },
        { "content folder missing", ["simulate", "--levels", "1", "--content-dir", "{root}/nowhere"], 2, "no content folder at" },
        { "content folder is a file", ["play", "--script", "{root}/wait.txt", "--content-dir", "{root}/a-file"], 2, "is a file; pass --content-dir" },
        { "script's data directory is a file", ["play", "--script", "{root}/wait.txt", "--data-dir", "{root}/a-file"], 2, "is a file" },
        { "save-loop on a file", ["save-loop", "--data-dir", "{root}/a-file", "--count", "1"], 2, "is a file" },
    };

    [SkippableTheory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_directory_is_one_line_naming_it_and_an_exit_code(string what, string[] args, int code, string text)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Linux paths");
        var (exit, output, errors) = DesktopProcess.Run([.. args.Select(a => a.Replace("{root}", _root, StringComparison.Ordinal))]);

        Assert.True(exit == code, $"{what}: exit {exit}, {errors}");
        Assert.Contains(text, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(text, StringComparison.Ordinal));
        Assert.Equal("", output);
    }

    [Fact]
    public async Task A_second_copy_on_one_data_directory_is_refused_naming_it_and_the_first_and_a_killed_first_blocks_nothing()
    {
        string data = In("data");
        using var first = DesktopProcess.Start(ClaimLoopCommand.NAME, AppOptions.DATA_DIR, data);
        try
        {
            // the first copy has the lock once it reports (waited for within a limit; the finally kills it)
            Assert.NotNull(await first.StandardOutput.ReadLineAsync().WaitAsync(DesktopProcess.Timeout));

            var (exit, output, errors) = DesktopProcess.Run(SimulateCommand.NAME, "--levels", "1", AppOptions.DATA_DIR, data);

            Assert.Equal(1, exit);
            Assert.Equal("", output);
            Assert.Contains(Path.GetFullPath(data), errors, StringComparison.Ordinal);
            Assert.Contains($"process {first.Id}", errors, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }

        var after = DesktopProcess.Run(SimulateCommand.NAME, "--levels", "1", AppOptions.DATA_DIR, data);
        Assert.True(after.ExitCode == 0, after.Errors);
    }

    [Fact]
    public async Task A_tool_that_plays_without_a_data_directory_never_touches_the_players()
    {
        string xdg = In("xdg");
        var start = DesktopProcess.Info(SimulateCommand.NAME, "--levels", "1");
        start.Environment["XDG_DATA_HOME"] = xdg;
        start.Environment["HOME"] = In("home");
        using var process = DesktopProcess.Start(start);
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(DesktopProcess.Timeout))
        {
            Assert.Fail("simulate ran on\n" + DesktopProcess.StopAndRead(process, output, errors));
        }
        process.WaitForExit();

        Assert.True(process.ExitCode == 0, await errors);
        Assert.Contains("\"summary\":true", await output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(xdg, DataDirectory.APP_FOLDER_NAME)));
        Assert.False(Directory.Exists(In("home")));
    }

    [SkippableFact]
    public async Task Simulate_stops_soon_after_a_stop_signal_and_reports_what_it_finished()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals");
        using var process = DesktopProcess.Start(SimulateCommand.NAME, "--levels", "1-40", AppOptions.DATA_DIR, In("data"));
        var errors = process.StandardError.ReadToEndAsync();
        // every read is bounded: a child that never prints or never ends is killed before its output is read
        string? firstLevel = null;
        try
        {
            firstLevel = await process.StandardOutput.ReadLineAsync().WaitAsync(DesktopProcess.Timeout);
        }
        catch (TimeoutException)
        {
            Assert.Fail("simulate finished no level\n" + DesktopProcess.StopAndRead(process, Task.FromResult(""), errors));
        }
        Assert.NotNull(firstLevel);

        Assert.Equal(0, Kill(process.Id, SIGTERM));
        var restOfOutput = process.StandardOutput.ReadToEndAsync();
        // the limit is a safety net: on a busy machine the levels take longer, the stop between two frames does not
        if (!process.WaitForExit(DesktopProcess.Timeout))
        {
            Assert.Fail("simulate ran on after SIGTERM\n" + DesktopProcess.StopAndRead(process, restOfOutput, errors));
        }
        process.WaitForExit();
        string[] rest = (await restOfOutput).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string why = await errors;

        Assert.Equal(128 + SIGTERM, process.ExitCode);
        Assert.Contains("\"summary\":true", rest[^1], StringComparison.Ordinal);
        // it stopped where it was, long before the last level: the levels it names are the ones it printed
        var stopped = System.Text.RegularExpressions.Regex.Match(why, @"stopped by SIGTERM after (\d+) of 40 levels");
        Assert.True(stopped.Success, why);
        int finished = int.Parse(stopped.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(finished, 1, 39);
        // the first level's line was read before the signal; the rest ends with the summary
        Assert.Equal(finished, rest.Length);
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(15)]
    public async Task A_closed_terminal_or_a_quit_signal_ends_the_game_with_its_save(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals");
        string data = In("data");
        using var process = DesktopProcess.Start(WithDefaultSignals(DesktopProcess.Info(ClaimLoopCommand.NAME, AppOptions.DATA_DIR, data)));
        var errors = process.StandardError.ReadToEndAsync();
        // every wait is bounded, and only a safety net: the first report, then the exit the signal asks for
        string? reported = null;
        try
        {
            reported = await process.StandardOutput.ReadLineAsync().WaitAsync(DesktopProcess.Timeout);
        }
        catch (TimeoutException)
        {
            Assert.Fail("claim-loop reported nothing\n" + DesktopProcess.StopAndRead(process, Task.FromResult(""), errors));
        }
        if (reported is null)
        {
            Assert.Fail("claim-loop ended before it reported\n" + DesktopProcess.StopAndRead(process, Task.FromResult(""), errors));
        }
        // its later reports are read too: a full pipe would hold the game up in its next write
        var restOfOutput = process.StandardOutput.ReadToEndAsync();

        Assert.Equal(0, Kill(process.Id, signal));
        if (!process.WaitForExit(DesktopProcess.Timeout))
        {
            Assert.Fail($"the game ran on after signal {signal}\n" + DesktopProcess.StopAndRead(process, restOfOutput, errors));
        }
        process.WaitForExit();
        // the quit's own save: the session ended, and what was reported is kept
        var save = DataGameJson.Parse(File.ReadAllBytes(Path.Combine(data, DataGameSave.DATA_LOCAL_NAME)))!;
        Assert.False(save.IsPlaying, await errors);
        int level = int.Parse(reported.Split(' ')[1]["level=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(save.playerStatsBaseSave.currentLevel >= level);
    }

    [Fact]
    public void A_script_whose_saves_could_not_be_written_fails_and_says_why()
    {
        string data = In("data");
        // every save goes through "datagame.tmp": a directory in its place makes each one fail
        Directory.CreateDirectory(Path.Combine(data, DataGameSave.DATA_LOCAL_NAME + SafeFile.TEMP_SUFFIX));
        string script = In("script.txt");
        File.WriteAllText(script, "wait 0.5\n");

        var (exit, output, errors) = DesktopProcess.Run(PlayScriptCommand.NAME, "--script", script, AppOptions.DATA_DIR, data);

        Assert.Equal(1, exit);
        Assert.DoesNotContain("script passed", output, StringComparison.Ordinal);
        Assert.Contains("could not be written to " + Path.GetFullPath(data), errors, StringComparison.Ordinal);
    }

    private const int SIGTERM = 15;

    // A background job of a shell without job control starts with SIGINT and SIGQUIT ignored and hands that on to
    // its children, and the game leaves an ignored signal ignored, as the shell meant. A test run started that way
    // would see the game run on; its child gets the default handling back, as a job started at a terminal has.
    private static ProcessStartInfo WithDefaultSignals(ProcessStartInfo info)
    {
        if (!OperatingSystem.IsLinux() || !EnvResetsSignals.Value)
        {
            return info;
        }
        var wrapped = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = info.RedirectStandardOutput,
            RedirectStandardError = info.RedirectStandardError,
            UseShellExecute = false,
        };
        wrapped.ArgumentList.Add("--default-signal=INT,QUIT");
        wrapped.ArgumentList.Add(info.FileName);
        foreach (string a in info.ArgumentList)
        {
            wrapped.ArgumentList.Add(a);
        }
        return wrapped;
    }

    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT,QUIT", "true"]) { RedirectStandardError = true, UseShellExecute = false })!;
            probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    // the shell's kill, as a logout or a service manager sends it
    private static int Kill(int pid, int signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
