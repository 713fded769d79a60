using System.Diagnostics;
using System.Globalization;
using System.Text;
using Marchline.Desktop;
using Marchline.Game;
using Xunit.Abstractions;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// The real executable saves changing profiles in a loop and is killed at random moments, 300 times in all.
/// After each kill the save must load as a whole profile: the last one it reported, or the one it was writing
/// when it died. The kills are spread over ten seeds in five classes, so that they run side by side.
/// </summary>
[StartsEarly]
public abstract class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    protected const int KILLS = 30;

    private readonly SaveFixture _fixture = new();

    public void Dispose()
    {
        _fixture.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary><see cref="KILLS"/> kills of one profile folder, at moments the seed chooses.</summary>
    protected void KillAndReload(int seed)
    {
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int current = int.MinValue; // profile on disk: none yet
        int caughtBetween = 0;
        long saves = 0;

        for (int kill = 0; kill < KILLS; kill++)
        {
            List<int> reported = RunAndKill(random);
            saves += reported.Count;

            DataGameModel model = _fixture.Relaunch();

            string context = $"kill {kill}, {DataGameSave.LastLoadResult}, reported up to {(reported.Count > 0 ? reported[^1] : current)}";
            Assert.True(DataGameSave.LastLoadResult is SafeLoadResult.Loaded or SafeLoadResult.Missing, context);
            Assert.True(current == int.MinValue || DataGameSave.LastLoadResult == SafeLoadResult.Loaded, context);
            Assert.Empty(_fixture.SetAside());
            int? profile = SaveLoopCommand.Identify(model);
            Assert.True(profile is not null, context + ": a torn or mixed profile was loaded");
            int old = reported.Count > 0 ? reported[^1] : Math.Max(current, -1);
            Assert.True(profile == old || profile == old + 1, $"{context}: loaded profile {profile}");
            caughtBetween += profile == old + 1 ? 1 : 0;
            current = profile.Value;
        }

        // The loop really ran: many complete saves, and the kills landed at many points of it.
        Assert.True(saves > KILLS, $"only {saves} saves");
        Assert.True(current > 0);
        output.WriteLine($"seed {seed}: {KILLS} kills, {saves} reported saves, {caughtBetween} kills between a save and its report, {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Starts "save-loop", kills it at a random moment, and gives the profile numbers it reported.</summary>
    private List<int> RunAndKill(Random random)
    {
        using var process = DesktopProcess.Start(StartInfo());
        var text = new StringBuilder();
        using var firstReport = new ManualResetEventSlim();
        // a thread of its own: it blocks in its reads for the child's whole life, which would starve the pool
        Task reader = Task.Factory.StartNew(() =>
        {
            var buffer = new char[4096];
            int n;
            while ((n = process.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (text)
                {
                    text.Append(buffer, 0, n);
                }
                if (Array.IndexOf(buffer, '\n', 0, n) >= 0)
                {
                    firstReport.Set();
                }
            }
        }, TaskCreationOptions.LongRunning);
        Task<string> errors = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        if (random.Next(4) == 0)
        {
            // Anywhere from start-up (loading, the first-launch save) on.
            SpinUntil(clock, TimeSpan.FromMilliseconds(random.Next(0, 250)));
        }
        else
        {
            // Inside the loop: after the first report, at a random point down to the microsecond.
            firstReport.Wait(DesktopProcess.Timeout);
            clock.Restart();
            SpinUntil(clock, TimeSpan.FromTicks(random.Next(0, (int)(30 * TimeSpan.TicksPerMillisecond))));
        }
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit();
        Assert.True(errors.Wait(TimeSpan.FromSeconds(20)) && reader.Wait(TimeSpan.FromSeconds(20)));
        Assert.DoesNotContain("[Error]", errors.Result, StringComparison.Ordinal);

        // Only whole lines count: the kill may cut the last one short.
        string all = text.ToString();
        string whole = all[..(all.LastIndexOf('\n') + 1)];
        var reported = new List<int>();
        foreach (string line in whole.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.StartsWith("saved ", line, StringComparison.Ordinal);
            reported.Add(int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
        }
        return reported;
    }

    private static void SpinUntil(Stopwatch clock, TimeSpan delay)
    {
        while (clock.Elapsed < delay)
        {
            Thread.SpinWait(20);
        }
    }

    private ProcessStartInfo StartInfo()
    {
        string directory = AppContext.BaseDirectory;
        string host = Path.Combine(directory, OperatingSystem.IsWindows() ? "Marchline.exe" : "Marchline");
        ProcessStartInfo info = File.Exists(host)
            ? new ProcessStartInfo(host)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(directory, "Marchline.dll") } };
        info.ArgumentList.Add(SaveLoopCommand.NAME);
        info.ArgumentList.Add(AppOptions.DATA_DIR);
        info.ArgumentList.Add(_fixture.Directory);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }
}

public sealed class SaveKillTestsA(ITestOutputHelper output) : SaveKillTests(output)
{
    [Theory]
    [InlineData(4242)]
    [InlineData(11)]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_profile(int seed) => KillAndReload(seed);
}

public sealed class SaveKillTestsB(ITestOutputHelper output) : SaveKillTests(output)
{
    [Theory]
    [InlineData(23)]
    [InlineData(37)]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_profile(int seed) => KillAndReload(seed);
}

public sealed class SaveKillTestsC(ITestOutputHelper output) : SaveKillTests(output)
{
    [Theory]
    [InlineData(41)]
    [InlineData(53)]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_profile(int seed) => KillAndReload(seed);
}

public sealed class SaveKillTestsD(ITestOutputHelper output) : SaveKillTests(output)
{
    [Theory]
    [InlineData(67)]
    [InlineData(79)]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_profile(int seed) => KillAndReload(seed);
}

public sealed class SaveKillTestsE(ITestOutputHelper output) : SaveKillTests(output)
{
    [Theory]
    [InlineData(83)]
    [InlineData(97)]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_profile(int seed) => KillAndReload(seed);
}
