using System.Diagnostics;
using System.Globalization;
using System.Text;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;
using Xunit.Abstractions;

namespace Marchline.Tests.Desktop.Commands;

/// <summary>
/// The real game plays headless through its own controls ("claim-loop"), buying upgrades and claiming payouts,
/// and is killed at random moments just after it reported a claim or a purchase, some hundreds of times. After
/// each kill the save on the disk must hold at least what was last reported: nothing claimed or bought is lost.
/// Each seed runs several games side by side, each in its own data directory, kill after kill; the seeds are
/// classes of their own so that they run side by side too.
/// </summary>
[StartsEarly]
public abstract class ClaimKillTests(ITestOutputHelper output)
{
    private const int GAMES_PER_SEED = 5;
    private const int KILLS_PER_GAME = 20;

    private sealed record Progress(string Kind, int Level, int Upgrades, int Gold);

    private sealed record Tally(int Kills, int Checked, int Claims, int Purchases);

    protected async Task KillAndCheck(int seed)
    {
        var clock = Stopwatch.StartNew();
        var games = new Task<Tally>[GAMES_PER_SEED];
        for (int g = 0; g < GAMES_PER_SEED; g++)
        {
            int game = seed * 100 + g;
            games[g] = Task.Factory.StartNew(() => PlayAndKill(game), TaskCreationOptions.LongRunning);
        }
        Tally[] tallies = await Task.WhenAll(games);

        int kills = tallies.Sum(t => t.Kills);
        int checkedReports = tallies.Sum(t => t.Checked);
        Assert.Equal(GAMES_PER_SEED * KILLS_PER_GAME, kills);
        // the games really played: most kills came after several reports
        Assert.True(checkedReports > kills, $"only {checkedReports} reports over {kills} kills");
        output.WriteLine($"seed {seed}: {kills} kills, {checkedReports} reports checked "
            + $"({tallies.Sum(t => t.Claims)} claims, {tallies.Sum(t => t.Purchases)} purchases), none lost, {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static Tally PlayAndKill(int game)
    {
        var random = new Random(game);
        string directory = Path.Combine(Path.GetTempPath(), "marchline-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            Progress? last = null;
            int reports = 0, claims = 0, purchases = 0;
            for (int kill = 0; kill < KILLS_PER_GAME; kill++)
            {
                List<Progress> reported = RunAndKill(directory, game * 1000 + kill, random);
                reports += reported.Count;
                claims += reported.Count(p => p.Kind == "claimed");
                purchases += reported.Count(p => p.Kind == "bought");
                if (reported.Count > 0)
                {
                    last = reported[^1];
                }

                var fileSystem = new DesktopFileSystem(directory);
                DataGameModel? model = SafeFile.Load(fileSystem, Path.Combine(directory, DataGameSave.DATA_LOCAL_NAME),
                    DataGameJson.Parse, new ManualClock(DateTime.UtcNow), out SafeLoadResult result);
                string context = $"game {game}, kill {kill}, {result}, last reported {last}";
                Assert.True(result is SafeLoadResult.Loaded or SafeLoadResult.Missing, context);
                if (last is null)
                {
                    continue;
                }
                Assert.NotNull(model);
                var stats = model.playerStatsBaseSave;
                int upgrades = ClaimLoopCommand.Upgrades(model.playerLevelUpgradeSave);
                var onDisk = new Progress("saved", stats.currentLevel, upgrades, stats.gold);
                // levels and upgrades only grow; with both unchanged, only a later claim can add gold
                Assert.True(onDisk.Level >= last.Level && onDisk.Upgrades >= last.Upgrades, $"{context}: on the disk {onDisk}");
                if (onDisk.Level == last.Level && onDisk.Upgrades == last.Upgrades)
                {
                    Assert.True(onDisk.Gold >= last.Gold, $"{context}: on the disk {onDisk}");
                }
            }
            return new Tally(KILLS_PER_GAME, reports, claims, purchases);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>Starts "claim-loop", kills it just after a random report (or at a random moment), and gives what it reported.</summary>
    private static List<Progress> RunAndKill(string directory, int seed, Random random)
    {
        using var process = DesktopProcess.Start(StartInfo(directory, seed));
        var text = new StringBuilder();
        int wanted = random.Next(1, 4);
        int lines = 0;
        using var enough = new ManualResetEventSlim();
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
                lines += buffer.AsSpan(0, n).Count('\n');
                if (lines >= wanted)
                {
                    enough.Set();
                }
            }
            enough.Set();
        }, TaskCreationOptions.LongRunning);
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (random.Next(5) == 0)
        {
            // anywhere from the launch on: loading, the first save, a run
            SpinFor(TimeSpan.FromMilliseconds(random.Next(0, 1500)));
        }
        else
        {
            // right after a claim or a purchase was reported, within the next few milliseconds
            Assert.True(enough.Wait(DesktopProcess.Timeout), $"claim-loop reported nothing within {DesktopProcess.Timeout.TotalSeconds} s");
            SpinFor(TimeSpan.FromTicks(random.Next(0, (int)(5 * TimeSpan.TicksPerMillisecond))));
        }
        bool stoppedByItself = process.HasExited;
        if (!stoppedByItself)
        {
            process.Kill();
        }
        process.WaitForExit();
        Assert.True(errors.Wait(TimeSpan.FromSeconds(20)) && reader.Wait(TimeSpan.FromSeconds(20)));
        Assert.False(stoppedByItself, $"claim-loop stopped by itself: {errors.Result}");
        // no save failed, and no file was found damaged on the way
        Assert.DoesNotContain("Could not", errors.Result, StringComparison.Ordinal);
        Assert.DoesNotContain("damaged", errors.Result, StringComparison.Ordinal);

        // only whole lines count: the kill may cut the last one short
        string all = text.ToString();
        string whole = all[..(all.LastIndexOf('\n') + 1)];
        var reported = new List<Progress>();
        foreach (string line in whole.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            reported.Add(Parse(line));
        }
        return reported;
    }

    // "claimed level=3 upgrades=2 gold=74"
    private static Progress Parse(string line)
    {
        string[] parts = line.Split(' ');
        Assert.True(parts.Length == 4 && parts[0] is "claimed" or "bought", $"unexpected line \"{line}\"");
        int Value(int i, string name)
        {
            Assert.StartsWith(name + "=", parts[i], StringComparison.Ordinal);
            return int.Parse(parts[i].AsSpan(name.Length + 1), CultureInfo.InvariantCulture);
        }
        return new Progress(parts[0], Value(1, "level"), Value(2, "upgrades"), Value(3, "gold"));
    }

    private static void SpinFor(TimeSpan delay)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < delay)
        {
            Thread.SpinWait(20);
        }
    }

    private static ProcessStartInfo StartInfo(string directory, int seed)
    {
        string baseDirectory = AppContext.BaseDirectory;
        string host = Path.Combine(baseDirectory, OperatingSystem.IsWindows() ? "Marchline.exe" : "Marchline");
        ProcessStartInfo info = File.Exists(host)
            ? new ProcessStartInfo(host)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(baseDirectory, "Marchline.dll") } };
        info.ArgumentList.Add(ClaimLoopCommand.NAME);
        info.ArgumentList.Add(AppOptions.DATA_DIR);
        info.ArgumentList.Add(directory);
        info.ArgumentList.Add("--seed");
        info.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }
}

public sealed class ClaimKillTestsA(ITestOutputHelper output) : ClaimKillTests(output)
{
    [Fact]
    public Task Every_claim_and_purchase_reported_before_a_kill_is_on_the_disk() => KillAndCheck(1);
}

public sealed class ClaimKillTestsB(ITestOutputHelper output) : ClaimKillTests(output)
{
    [Fact]
    public Task Every_claim_and_purchase_reported_before_a_kill_is_on_the_disk() => KillAndCheck(2);
}

public sealed class ClaimKillTestsC(ITestOutputHelper output) : ClaimKillTests(output)
{
    [Fact]
    public Task Every_claim_and_purchase_reported_before_a_kill_is_on_the_disk() => KillAndCheck(3);
}
