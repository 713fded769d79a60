/*
 * Runs the desktop program as a child process, lets it crash and then judges it from outside by
 * its exit code, its error text and the files in a temporary data directory. Each test case gets
 * its own directory from the constructor, so a count of reports starts from zero. Within a case
 * the launches share that directory, and their order matters: a later launch reacts to what an
 * earlier one left. Reports reads the disk anew on every call.
 */
using System.Text.Json;
using Marchline.Desktop;
using Marchline.Game;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// The real executable crashed on purpose ("crash-drill") on its main loop or on a thread of its own: the report
/// it leaves, the save it leaves, the exit code, and the next launch naming the waiting report.
/// </summary>
public sealed class CrashDrillTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marchline-crash-" + Guid.NewGuid().ToString("N"));

    public CrashDrillTests() => Directory.CreateDirectory(_dataDir);

    /// <summary>
    /// An IOException during cleanup is swallowed, so a folder that cannot be removed does not fail
    /// a test whose assertions passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A missing report folder counts as no reports, where GetFiles would throw. The names hold
    /// digits of fixed width, so ordinal order is also numeric order and index 1 is the later of
    /// two.
    /// </summary>
    private string[] Reports() => Directory.Exists(Path.Combine(_dataDir, CrashReporter.DIRECTORY))
        ? [.. Directory.GetFiles(Path.Combine(_dataDir, CrashReporter.DIRECTORY), "crash-*.json").Order(StringComparer.Ordinal)]
        : [];

    /// <summary>
    /// The argument picks the thread that fails, and the report must name it: "main" for the main
    /// loop, "crash drill" for the worker.
    /// </summary>
    [Theory]
    [InlineData("main")]
    [InlineData("worker")]
    public void A_crash_leaves_a_readable_report_without_secrets_a_save_that_loads_and_a_crash_exit(string on)
    {
        var (code, _, errors) = DesktopProcess.Run(CrashDrillCommand.NAME, "--data-dir", _dataDir, "--on", on);

        Assert.True(code == CrashReporter.EXIT_CRASHED, $"exit {code}:\n{errors}");
        string report = Assert.Single(Reports());
        Assert.Matches(@"crash-\d{8}-\d{6}\.json$", report);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
        Assert.False(string.IsNullOrEmpty(root.GetProperty("version").GetString()));
        Assert.False(string.IsNullOrEmpty(root.GetProperty("os").GetString()));
        Assert.Equal(on == "main" ? "main" : "crash drill", root.GetProperty("thread").GetString());
        var exception = root.GetProperty("exception");
        Assert.Equal(typeof(InvalidOperationException).FullName, exception.GetProperty("type").GetString());
        Assert.StartsWith("crash drill: forced failure", exception.GetProperty("message").GetString());
        Assert.Contains("CrashDrillCommand", exception.GetProperty("stackTrace").GetString());
        var lines = root.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        // The log tail must hold at least one line and no more than the reporter's limit.
        Assert.InRange(lines.Count, 1, CrashReporter.LOG_LINES);
        Assert.Contains(lines, l => l.Contains("Enabling data collection.", StringComparison.Ordinal));

        // the drill put the build's ad key in its message: no report may show it
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, DesktopSettings.FILE_NAME))).RootElement.GetProperty("ads");
        string text = File.ReadAllText(report);
        Assert.DoesNotContain(settings.GetProperty("sdkKey").GetString()!, text, StringComparison.Ordinal);
        Assert.DoesNotContain(settings.GetProperty("adUnitId").GetString()!, text, StringComparison.Ordinal);
        Assert.Contains(CrashReporter.REDACTED, text, StringComparison.Ordinal);

        // saved as closing saves: the profile of the moment of the crash loads
        var save = DataGameJson.Parse(File.ReadAllBytes(Path.Combine(_dataDir, DataGameSave.DATA_LOCAL_NAME)));
        // The gold amount is the drill's own, which ties the save to this run, and IsPlaying must
        // be false as after an ordinary close.
        Assert.NotNull(save);
        Assert.Equal(CrashDrillCommand.DRILL_GOLD, save.playerStatsBaseSave.gold);
        Assert.False(save.IsPlaying);
    }

    [Fact]
    public void The_next_launch_names_the_waiting_report_once()
    {
        // Without --on the drill still crashes and leaves the first report, whose path is kept for
        // the two launches that follow.
        DesktopProcess.Run(CrashDrillCommand.NAME, "--data-dir", _dataDir);
        string first = Assert.Single(Reports());

        var (_, _, errors) = DesktopProcess.Run(CrashDrillCommand.NAME, "--data-dir", _dataDir, "--on", "worker");
        Assert.Contains($"a crash report is waiting: {first}", errors);
        // The second launch did two things: it named the first report at its start, then crashed
        // and left one of its own.
        Assert.Equal(2, Reports().Length);

        // the first was named already: only the second is waiting now
        (_, _, errors) = DesktopProcess.Run(CrashDrillCommand.NAME, "--data-dir", _dataDir, "--frames", "1");
        Assert.DoesNotContain(first, errors);
        Assert.Contains($"a crash report is waiting: {Reports()[1]}", errors);
    }

    /// <summary>
    /// "DIR" is a mark for the test's directory, because attribute arguments must be constants.
    /// Both refusals must come before the crash, so no report may appear.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "needs --data-dir")]
    [InlineData(new[] { "--data-dir", "DIR", "--on", "gpu" }, "usage")]
    public void The_drill_refuses_to_run_without_its_own_data_directory_or_with_bad_arguments(string[] args, string message)
    {
        var (code, _, errors) = DesktopProcess.Run([CrashDrillCommand.NAME, .. args.Select(a => a == "DIR" ? _dataDir : a)]);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        Assert.Empty(Reports());
    }
}
