/*
 * Plays levels through RunSimulator and turns the readings into printed lines. Run calls Pass for
 * a cold pass, three timed ones and a last one that reads allocations; each plays all levels and
 * returns a PassResult for the Print methods. Soak uses PlayLevel instead and compares two
 * Snapshots. Both get their game from the nested Game, which must be disposed so that its data
 * folder is removed. The order of passes matters, since each finds the pools and compiled code
 * that earlier ones left behind.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Bench;

/// <summary>
/// The run, as the real game plays it headless with the steering bot.
/// "run [--seed N] [--first-pass]": game seconds simulated per wall second over whole levels; microseconds of logic per
/// frame, on average and at the heaviest frame; bytes allocated per frame in the first run of each level and in later
/// runs. The first pass (every level once in a fresh process) also prints the main thread's processor time and what the
/// runtime compiled meanwhile; --first-pass stops after it (bench/cold.sh runs it in fresh processes, builds in turn).
/// "soak [--levels N]": N levels back to back in one process and one scene, the forty roads in turn; the largest
/// pools, the live nodes and the memory at the start and at the end.
/// </summary>
public static class RunBench
{
    public static void Run(string[] args)
    {
        int seed = Option(args, "--seed", 1);
        bool firstPassOnly = args.Contains("--first-pass");
        using var game = Game.Start(seed);
        var simulator = game.Simulator;

        // first pass: every road, template and pool is met once
        var firstPools = new Dictionary<string, int>(StringComparer.Ordinal);
        // The two readings enclose only the pass. The game has already started, so what its
        // start-up compiled is not in the difference.
        var jitBefore = JitCount.Now();
        var warm = Pass(simulator, measureAllocations: true, firstPools);
        var jit = JitCount.Now() - jitBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first pass, 40 levels: {warm.GameSeconds:F0} game s in {warm.WallSeconds:F2} wall s = {warm.GameSeconds / warm.WallSeconds:F0}x real time (the main thread's processor time {warm.CpuSeconds:F2} s)"));
        // the hot methods run unoptimised until the runtime's one tiering thread has compiled them again
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"compiled during the first pass: {jit.MainMethods} methods on the main thread in {jit.MainSeconds:F2} s, {jit.OtherMethods} on other threads in {jit.OtherSeconds:F2} s"));
        if (firstPassOnly)
        {
            return;
        }
        PrintAllocations("first run of each level", warm);
        PrintAfterRun("first run of each level", warm);
        // Pass adds the growth up over the levels: a pool that grew by 2 in one level and by 1 in
        // another shows as +3.
        Console.WriteLine("pools that grew in the first run's frames (outside the set-ups): "
            + (firstPools.Count == 0 ? "none" : string.Join(", ", firstPools.Select(p => $"{p.Key} +{p.Value}"))));

        // the quickest of three warm passes: the figure least disturbed by whatever else the machine is doing
        var pass = Pass(simulator, measureAllocations: false);
        // All three passes are kept for the frame-by-frame comparison below, while pass ends up as
        // the quickest and supplies the averages.
        var passes = new List<PassResult> { pass };
        for (int i = 0; i < 2; i++)
        {
            var again = Pass(simulator, measureAllocations: false);
            passes.Add(again);
            if (again.WallSeconds < pass.WallSeconds)
            {
                pass = again;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"whole levels, 40 levels warm (best of 3): {pass.GameSeconds:F0} game s in {pass.WallSeconds:F2} wall s = {pass.GameSeconds / pass.WallSeconds:F0}x real time (slowest level {pass.SlowestLevel}: {pass.SlowestRatio:F0}x; the main thread's processor time {pass.CpuSeconds:F2} s)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"logic per frame: {pass.MeanMicros:F1} us on average, {pass.P50Micros:F1} us at the median, {pass.P99Micros:F1} us at the 99th percentile, {pass.MaxMicros:F1} us at the heaviest frame (level {pass.MaxLevel}, {pass.MaxAt:F2} s into the run: {pass.MaxUnits} units, {pass.MaxBullets} bullets in flight)"));
        PrintLeastHeaviest(passes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bot per frame: {pass.BotMicros:F2} us on average (outside the game's logic)"));

        // Sizes are taken on both sides of the whole pass, so unlike the first pass's list this
        // one includes what the set-ups add.
        var poolsBefore = new Dictionary<string, int>(StringComparer.Ordinal);
        simulator.World.Pool.GetSizes(poolsBefore);
        // A pass of its own, so that the three timed ones run without the allocation readings. The
        // pools are warm by now, which makes these the figures for later runs.
        var alloc = Pass(simulator, measureAllocations: true);
        var poolsAfter = new Dictionary<string, int>(StringComparer.Ordinal);
        simulator.World.Pool.GetSizes(poolsAfter);
        PrintAllocations("later runs", alloc);
        PrintAfterRun("later runs", alloc);
        // A pool that did not exist before counts as 0, so a new one with three instances shows as
        // "0 -> 3".
        var grown = poolsAfter.Where(p => p.Value > poolsBefore.GetValueOrDefault(p.Key)).Select(p => $"{p.Key} {poolsBefore.GetValueOrDefault(p.Key)} -> {p.Value}").ToList();
        Console.WriteLine("pools that grew during the measured pass (a new instance is made only when a pool is empty): "
            + (grown.Count == 0 ? "none" : string.Join(", ", grown)));
        // Divided by 40 because a pass sets up each of the forty levels once. The times are kept
        // in microseconds, hence the further 1000 to get milliseconds.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"set-ups (building the next road): {warm.SetupBytes / 40.0:F0} bytes each on average in the first pass, {alloc.SetupBytes / 40.0:F0} in a later one; {warm.SetupMicros / 40.0 / 1000.0:F2} ms each in the first pass, {alloc.SetupMicros / 40.0 / 1000.0:F2} in a later one"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the start of a run (the tap's frame, in the set-ups' bytes): {warm.StartBytes / 40.0:F0} bytes each on average in the first pass (the most {warm.MaxStartBytes}), {alloc.StartBytes / 40.0:F0} in a later one (the most {alloc.MaxStartBytes})"));
    }

    // A frame the game makes heavy is heavy in every pass; one the machine's scheduler stalls is not. Each frame of a
    // level that played out alike in the three passes (as many frames) counts with the least of its three times. A
    // level that played out otherwise (the bot's shopping between passes changes the boss fights) is shown apart:
    // its passes are laid side by side from the start and, for the last second, from the end, and each frame counts
    // with the least of the three passes' heaviest frame within two frames of it, so an event that came a frame
    // sooner or later in one pass still counts.
    private static void PrintLeastHeaviest(List<PassResult> passes)
    {
        double max = 0;
        int maxLevel = 0;
        float maxAt = 0;
        int over50 = 0;
        int over100 = 0;
        double otherMax = 0;
        int otherLevel = 0;
        float otherAt = 0;
        var unlike = new List<int>();
        // Levels count from 0 here, as LevelStarts does, and are printed with 1 added.
        for (int level = 0; level < RoadContent.LEVEL_COUNT; level++)
        {
            int frames = passes[0].LevelFrames(level);
            // Frame f can be compared across the passes only if the level took equally many frames
            // in each, so the frame count serves as the sign that it played out alike.
            if (passes.TrueForAll(p => p.LevelFrames(level) == frames))
            {
                for (int f = 0; f < frames; f++)
                {
                    double least = double.MaxValue;
                    foreach (var p in passes)
                    {
                        // A frame that took 40, 300 and 42 us counts as 40: the 300 did not come
                        // back, so it was not the game's doing.
                        least = Math.Min(least, p.Times[p.LevelStarts[level] + f]);
                    }
                    // The limits overlap: a frame of 120 us is counted in both. Only levels that
                    // played out alike add to these counts.
                    over50 += least > 50 ? 1 : 0;
                    over100 += least > 100 ? 1 : 0;
                    if (least > max)
                    {
                        (max, maxLevel, maxAt) = (least, level + 1, f * FrameTime.FRAME);
                    }
                }
                continue;
            }
            unlike.Add(level + 1);
            // The shortest pass limits f, so both positions worked out below exist in each pass.
            int shortest = int.MaxValue;
            foreach (var p in passes)
            {
                shortest = Math.Min(shortest, p.LevelFrames(level));
            }
            for (int f = 0; f < shortest; f++)
            {
                // from the start, and from the end for the last second
                for (int fromEnd = 0; fromEnd < (f * FrameTime.FRAME < 1f ? 2 : 1); fromEnd++)
                {
                    double least = double.MaxValue;
                    foreach (var p in passes)
                    {
                        int n = p.LevelFrames(level);
                        // From the end, f = 0 is each pass's own last frame: 899 in a pass of 900
                        // frames and 896 in one of 897, so the endings line up although the
                        // lengths differ.
                        int at = fromEnd == 0 ? f : n - 1 - f;
                        double near = 0;
                        // Two frames either way, cut off at the level's edges so that the index
                        // does not run into a neighbouring level; at frame 0 it looks at frames 0
                        // to 2.
                        for (int k = Math.Max(0, at - 2); k <= Math.Min(n - 1, at + 2); k++)
                        {
                            near = Math.Max(near, p.Times[p.LevelStarts[level] + k]);
                        }
                        // The most within a pass, then the least across passes. An event of 200 us
                        // at frames 50, 51 and 52 of the three passes lies in each window around
                        // frame 51, so it counts as 200.
                        least = Math.Min(least, near);
                    }
                    // For a place counted from the end, the time reported is worked out from the
                    // first pass's length; the other passes reach it a little sooner or later.
                    if (least > otherMax)
                    {
                        (otherMax, otherLevel, otherAt) = (least, level + 1, (fromEnd == 0 ? f : passes[0].LevelFrames(level) - 1 - f) * FrameTime.FRAME);
                    }
                }
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"heaviest frame, the least of the three warm passes at each frame: {max:F1} us (level {maxLevel}, {maxAt:F2} s into the run) over the {RoadContent.LEVEL_COUNT - unlike.Count} levels that played out alike; {over100} of their frames over 100 us, {over50} over 50 us")
            + (unlike.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
                $"; levels {string.Join(", ", unlike)} played out otherwise between the passes, the least of the passes' heaviest within two frames: {otherMax:F1} us (level {otherLevel}, {otherAt:F2} s)")));
    }

    private static void PrintAllocations(string which, PassResult r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocations, {which}: {r.Bytes / (double)r.Frames:F2} bytes/frame over {r.Frames} running frames ({r.Bytes} bytes; {r.AllocatingFrames} frames allocated, the most {r.MaxFrameBytes} bytes at level {r.MaxAllocLevel}, {r.MaxAllocAt:F2} s)"));

    private static void PrintAfterRun(string which, PassResult r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocations after the run (its end, the wait and the result window opening), {which}: {r.AfterBytes / (double)r.AfterFrames:F2} bytes/frame over {r.AfterFrames} frames ({r.AfterBytes} bytes; {r.AfterAllocatingFrames} frames allocated, the most {r.AfterMaxFrameBytes} bytes at level {r.AfterMaxLevel})"));

    public static void Soak(string[] args)
    {
        // Fewer levels than there are roads is allowed; the growth line at the end is then left
        // out.
        int levels = Option(args, "--levels", 1000);
        int seed = Option(args, "--seed", 1);
        using var game = Game.Start(seed);
        var simulator = game.Simulator;
        var world = simulator.World;
        // Taken after the game has started, so the wall time covers the levels and the snapshots
        // but not the start-up.
        var start = Stopwatch.GetTimestamp();
        var largest = new Dictionary<string, int>(StringComparer.Ordinal);
        var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
        Snapshot? first = null;
        int wins = 0;
        for (int i = 0; i < levels; i++)
        {
            // The roads repeat: with forty of them, i = 39 plays level 40 and i = 40 plays level 1
            // again.
            int level = i % RoadContent.LEVEL_COUNT + 1;
            var result = simulator.PlayLevel(level);
            wins += result.Win ? 1 : 0;
            // A level that never finishes stops the soak with an exception; the game is still
            // disposed on the way out.
            if (result.Finish == LevelFinish.Timeout)
            {
                throw new InvalidOperationException($"level {level} (round {i + 1}) did not end");
            }
            // The same dictionary is used for each level, so it is emptied first to hold only the
            // current sizes.
            sizes.Clear();
            world.Pool.GetSizes(sizes);
            foreach (var (path, n) in sizes)
            {
                largest[path] = Math.Max(largest.GetValueOrDefault(path), n);
            }
            // The starting point is taken after each road has been played once. Earlier, the pools
            // of roads not yet met would pass for growth.
            if (i == RoadContent.LEVEL_COUNT - 1)
            {
                first = Snapshot.Take(world, sizes);
                Print($"after the first {RoadContent.LEVEL_COUNT} levels", first);
            }
        }
        // Read again for the end, which also covers "--levels 0", where the loop fills nothing.
        sizes.Clear();
        world.Pool.GetSizes(sizes);
        var end = Snapshot.Take(world, sizes);
        Print($"after {levels} levels", end);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels} levels, {wins} won, in {Stopwatch.GetElapsedTime(start).TotalSeconds:F1} wall s; no exception"));
        Console.WriteLine("largest pools over the soak:");
        // The twelve largest; equal sizes are ordered by path, so the list comes out the same from
        // run to run.
        foreach (var (path, n) in largest.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(12))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n,5}  {path}"));
        }
        if (first is not null)
        {
            // The formats put a sign on each change, so 500 pooled instances becoming 512 prints
            // +12; a change of zero shows as 0 for instances and nodes and as +0 for the heap.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"growth from level {RoadContent.LEVEL_COUNT} to level {levels}: pooled instances {end.Pooled - first.Pooled:+#;-#;0}, nodes {end.Nodes - first.Nodes:+#;-#;0}, managed heap {(end.Heap - first.Heap) / 1024.0:+0;-0} KiB"));
        }
    }

    private static void Print(string when, Snapshot s) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{when}: managed heap {s.Heap / 1048576.0:F1} MiB, working set {s.WorkingSet / 1048576.0:F1} MiB, {s.Nodes} nodes, {s.Pooled} pooled instances in {s.Pools} pools (largest {s.LargestPool} x {s.LargestCount}), {s.Timers} timers, {s.Tweens} tweens"));

    private sealed record Snapshot(long Heap, long WorkingSet, int Nodes, int Pooled, int Pools, string LargestPool, int LargestCount, int Timers, int Tweens)
    {
        public static Snapshot Take(World world, Dictionary<string, int> sizes)
        {
            // A full collection runs first, so the figure is what is still referenced, not garbage
            // waiting to be collected. The working set read further down is the whole process's.
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            int nodes = 0;
            foreach (var root in world.Roots)
            {
                nodes += Count(root);
            }
            // With no pools at all this is an empty pair with a null key, printed as "-" with a
            // count of 0.
            var largest = sizes.OrderByDescending(p => p.Value).FirstOrDefault();
            return new Snapshot(heap, Environment.WorkingSet, nodes, sizes.Values.Sum(), sizes.Count, largest.Key ?? "-", largest.Value,
                world.Timers.Count, world.Tweens.ActiveCount);
        }

        /// <summary>
        /// Counts the node itself and everything below it, so a leaf gives 1; it recurses as deep
        /// as the tree goes.
        /// </summary>
        private static int Count(Node n)
        {
            int c = 1;
            for (int i = 0; i < n.ChildCount; i++)
            {
                c += Count(n.GetChild(i)!);
            }
            return c;
        }
    }

    /// <summary>
    /// The sums and peaks of one pass, filled in by Pass and only read afterwards. The byte fields
    /// of the run and of the frames after it stay 0 in a pass that does not measure allocations;
    /// the set-up and start fields are filled in either way.
    /// </summary>
    private sealed class PassResult
    {
        public double GameSeconds;
        public double WallSeconds;
        // the run's frames only, as the wall time; a busy machine stretches it far less
        public double CpuSeconds;
        public int SlowestLevel;
        /// <summary>
        /// Starts at the largest double so that the first level replaces it; a lower ratio means a
        /// slower level.
        /// </summary>
        public double SlowestRatio = double.MaxValue;
        /// <summary>
        /// Running frames only; it is the divisor for the averages. The frames after a run are
        /// counted in AfterFrames.
        /// </summary>
        public long Frames;
        public double TotalMicros;
        public double BotTotalMicros;
        public double MaxMicros;
        public int MaxLevel;
        public float MaxAt;
        public int MaxUnits;
        public int MaxBullets;
        public double P99Micros;
        // the figure a busy machine disturbs least
        public double P50Micros;
        public long Bytes;
        /// <summary>
        /// Includes StartBytes, so the two must not be added together.
        /// </summary>
        public long SetupBytes;
        public double SetupMicros;
        public long StartBytes;
        public long MaxStartBytes;
        public int AllocatingFrames;
        public long MaxFrameBytes;
        public int MaxAllocLevel;
        public float MaxAllocAt;
        public long AfterFrames;
        public long AfterBytes;
        public int AfterAllocatingFrames;
        public long AfterMaxFrameBytes;
        public int AfterMaxLevel;

        // every running frame's time in play order, and where each level's frames begin
        public double[] Times = [];
        /// <summary>
        /// One entry more than there are levels: the last holds the total, so the last level's
        /// length is found like the others. Starts of 0, 900 and 1850 mean levels of 900 and 950
        /// frames.
        /// </summary>
        public int[] LevelStarts = new int[RoadContent.LEVEL_COUNT + 1];

        public double MeanMicros => TotalMicros / Frames;

        /// <summary>
        /// Takes the level counted from 0, one less than the number that is printed.
        /// </summary>
        public int LevelFrames(int level) => LevelStarts[level + 1] - LevelStarts[level];

        public double BotMicros => BotTotalMicros / Frames;
    }

    // every level once, timing each frame of the run (the bot's look apart from the game's step)
    private static PassResult Pass(RunSimulator simulator, bool measureAllocations, Dictionary<string, int>? poolGrowth = null)
    {
        var sizesBefore = new Dictionary<string, int>(StringComparer.Ordinal);
        var sizesAfter = new Dictionary<string, int>(StringComparer.Ordinal);
        var r = new PassResult();
        var world = simulator.World;
        var bot = simulator.SteerBot!;
        // The loop below calls the bot itself before each step, which lets its time be kept apart
        // from the game's. The setting stays on the simulator after the pass.
        simulator.BotInStep = false;
        // Room for 200,000 frames up front, so the list does not have to grow and copy itself in
        // the middle of a timed level until it holds that many.
        var times = new List<double>(200_000);
        // Microseconds per stopwatch tick: at a frequency of 10,000,000 a tick is 0.1 us.
        double tick = 1e6 / Stopwatch.Frequency;
        for (int level = 1; level <= RoadContent.LEVEL_COUNT; level++)
        {
            long setupBefore = GC.GetAllocatedBytesForCurrentThread();
            long setupStart = Stopwatch.GetTimestamp();
            simulator.SetUpLevel(level);
            // Nested inside the set-up's readings, so the start's bytes are reported alone and are
            // also part of SetupBytes.
            long startBefore = GC.GetAllocatedBytesForCurrentThread();
            simulator.StartRun();
            long startBytes = GC.GetAllocatedBytesForCurrentThread() - startBefore;
            r.StartBytes += startBytes;
            r.MaxStartBytes = Math.Max(r.MaxStartBytes, startBytes);
            r.SetupBytes += GC.GetAllocatedBytesForCurrentThread() - setupBefore;
            r.SetupMicros += Stopwatch.GetElapsedTime(setupStart).TotalMicroseconds;
            if (poolGrowth is not null)
            {
                sizesBefore.Clear();
                // Taken after the set-up, so only instances added while the level runs count as
                // growth.
                world.Pool.GetSizes(sizesBefore);
            }
            // The wall and processor time cover the whole loop, with the bot and the bookkeeping
            // in it, so the speed against real time comes out lower than StepFrame alone would
            // give.
            long levelStart = Stopwatch.GetTimestamp();
            long cpuStart = ThreadCpu.Nanoseconds();
            // Must be set before the level's first time is added, as it is the index where that
            // time will land.
            r.LevelStarts[level - 1] = times.Count;
            int frames = 0;
            while (simulator.IsRunning)
            {
                long b0 = Stopwatch.GetTimestamp();
                bot.Update();
                // Read after the bot has run, so the bot's bytes are not charged to the game. This
                // reading falls before t0 and so into the bot's share of the time.
                long before = measureAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
                long t0 = Stopwatch.GetTimestamp();
                simulator.StepFrame();
                long t1 = Stopwatch.GetTimestamp();
                if (measureAllocations)
                {
                    // Taken after t1, so reading the counter does not lengthen the frame's
                    // measured time.
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (bytes > 0)
                    {
                        r.Bytes += bytes;
                        r.AllocatingFrames++;
                        if (bytes > r.MaxFrameBytes)
                        {
                            r.MaxFrameBytes = bytes;
                            r.MaxAllocLevel = level;
                            // The counter goes up only at the end of the loop, so it holds the
                            // frames already played, and the first frame is reported at 0 s.
                            r.MaxAllocAt = frames * FrameTime.FRAME;
                        }
                    }
                }
                double micros = (t1 - t0) * tick;
                r.BotTotalMicros += (t0 - b0) * tick;
                times.Add(micros);
                r.TotalMicros += micros;
                // The units and bullets are looked up only for a new heaviest frame and after its
                // time was taken; they show the state the frame left behind.
                if (micros > r.MaxMicros)
                {
                    r.MaxMicros = micros;
                    r.MaxLevel = level;
                    r.MaxAt = frames * FrameTime.FRAME;
                    var crowd = LevelManager.Instance!.GetPlayerManager()!;
                    r.MaxUnits = crowd.GetListPlayer().Count;
                    r.MaxBullets = BulletManager.Instance!.Bullets.Count;
                }
                frames++;
            }
            double wall = Stopwatch.GetElapsedTime(levelStart).TotalSeconds;
            r.CpuSeconds += (ThreadCpu.Nanoseconds() - cpuStart) / 1e9;
            // Done once the wall and processor time have been read, so the comparison of pools
            // does not count as play.
            if (poolGrowth is not null)
            {
                sizesAfter.Clear();
                world.Pool.GetSizes(sizesAfter);
                foreach (var (path, n) in sizesAfter)
                {
                    int grown = n - sizesBefore.GetValueOrDefault(path);
                    if (grown > 0)
                    {
                        poolGrowth[path] = poolGrowth.GetValueOrDefault(path) + grown;
                    }
                }
            }
            var result = simulator.EndLevel();
            // the frames after the run, each measured as the run's are: its end, the wait, the result window opening
            for (int i = 0; i < RunSimulator.SettleFrames; i++)
            {
                // These frames go only into the After figures, not into Times, Frames or the wall
                // time.
                long before = measureAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
                world.Step(FrameTime.FRAME);
                if (measureAllocations)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    // Counted only when allocations are measured, so AfterFrames is 0 in the timed
                    // passes.
                    r.AfterFrames++;
                    if (bytes > 0)
                    {
                        r.AfterBytes += bytes;
                        r.AfterAllocatingFrames++;
                        if (bytes > r.AfterMaxFrameBytes)
                        {
                            r.AfterMaxFrameBytes = bytes;
                            r.AfterMaxLevel = level;
                        }
                    }
                }
            }
            r.Frames += frames;
            r.GameSeconds += result.Seconds;
            r.WallSeconds += wall;
            // Game seconds per wall second: 30 s of play in 0.1 s of wall time is 300.
            double ratio = result.Seconds / wall;
            if (ratio < r.SlowestRatio)
            {
                r.SlowestRatio = ratio;
                r.SlowestLevel = level;
            }
        }
        // Closes the last level, so that LevelFrames can subtract its start from the next entry.
        r.LevelStarts[RoadContent.LEVEL_COUNT] = times.Count;
        // Copied before the sort below. LevelStarts points into play order and would pick out
        // unrelated frames in a sorted list.
        r.Times = [.. times];
        times.Sort();
        // Position in the sorted times: of 100,000 frames, index 99,000. The index is below the
        // count as long as at least one frame was played.
        r.P99Micros = times[(int)(times.Count * 0.99)];
        r.P50Micros = times[times.Count / 2];
        return r;
    }

    // methods compiled and the time spent compiling them, on the calling thread and on all threads
    private readonly record struct JitCount(long MainMethods, double MainSeconds, long AllMethods, double AllSeconds)
    {
        /// <summary>
        /// The runtime gives figures for one thread and for all of them, so the other threads'
        /// share is the difference.
        /// </summary>
        public long OtherMethods => AllMethods - MainMethods;

        public double OtherSeconds => AllSeconds - MainSeconds;

        /// <summary>
        /// These totals run from the start of the process, so only the difference of two readings
        /// says anything about a pass. Both must be taken on the thread that plays it, since "main"
        /// here means the calling thread.
        /// </summary>
        public static JitCount Now() => new(
            JitInfo.GetCompiledMethodCount(currentThread: true), JitInfo.GetCompilationTime(currentThread: true).TotalSeconds,
            JitInfo.GetCompiledMethodCount(currentThread: false), JitInfo.GetCompilationTime(currentThread: false).TotalSeconds);

        public static JitCount operator -(JitCount a, JitCount b) =>
            new(a.MainMethods - b.MainMethods, a.MainSeconds - b.MainSeconds, a.AllMethods - b.AllMethods, a.AllSeconds - b.AllSeconds);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // The first match counts. A name with nothing after it gives the fallback, while a value
        // that is not a whole number throws from Parse.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>The game as the desktop puts it together, headless, in a throw-away data folder.</summary>
    internal sealed class Game : IDisposable
    {
        private readonly GameApp _app;
        private readonly string _data;

        private Game(GameApp app, string data, RunSimulator simulator)
        {
            _app = app;
            _data = data;
            Simulator = simulator;
        }

        public RunSimulator Simulator { get; }

        public static Game Start(int seed)
        {
            // Set before the app starts, so that errors during the start are shown too, while
            // lower levels do not clutter the figures.
            Log.Sink = (level, line) =>
            {
                if (level == LogLevel.Error)
                {
                    Console.Error.WriteLine(line);
                }
            };
            // A new folder name each time, so a game does not meet the save of an earlier one.
            string data = Path.Combine(Path.GetTempPath(), "marchline-bench-" + Guid.NewGuid().ToString("N"));
            var app = GameApp.Start(new GameAppOptions
            {
                DataDirectory = data,
                ContentDirectory = FindContent(),
                Seed = seed,
                Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
                Window = false,
                FirstScene = SceneName.Gameplay,
            });
            // One frame runs before the simulator is attached to the app's world.
            app.Step();
            return new Game(app, data, new RunSimulator(app.World, SimulatorBot.Steer));
        }

        public void Dispose()
        {
            // The simulator lets go while the app still exists, and the folder goes last, when the
            // app no longer needs its files.
            Simulator.Detach();
            _app.Dispose();
            try
            {
                // An IOException, which includes the folder not being there, is swallowed: a
                // leftover temporary folder should not spoil a finished benchmark.
                Directory.Delete(_data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// Looks beside the program first, then in each folder above it up to the root. A "content"
        /// folder counts only if it has "Levels" inside, so an unrelated one of that name does not
        /// end the search. RoadBench uses this to find what it copies.
        /// </summary>
        internal static string FindContent()
        {
            string beside = Path.Combine(AppContext.BaseDirectory, "content");
            if (Directory.Exists(Path.Combine(beside, "Levels")))
            {
                return beside;
            }
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Levels")))
                {
                    return candidate;
                }
            }
            throw new DirectoryNotFoundException("the content folder was not found above " + AppContext.BaseDirectory);
        }
    }
}
