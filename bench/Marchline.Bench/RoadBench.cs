/*
 * Times how long the game takes to build a road of a chosen size. Run collects the sizes and gives
 * each one a game context of its own; Measure copies the content folder, overwrites level 1 with
 * the text that Road generates, starts the game on the copy and sets the level up three times. The
 * copy and the save data lie in one temporary folder, which is deleted once the app has been
 * disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Marchline.Desktop;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Bench;

/// <summary>
/// "road [--parts N]...": the set-up of a road with N gate groups, N enemies and N saws (the road limit by
/// default), as the game builds it when a level starts: wall milliseconds, and how they grow with N; the bytes
/// the first set-up allocates and the bytes a later set-up of the same road allocates.
/// </summary>
public static class RoadBench
{
    public static void Run(string[] args)
    {
        var sizes = new List<int>();
        // The option may be repeated: "--parts 50 --parts 100" measures two roads. Only plain
        // digits are taken; a value such as "-5" or "1,000" is passed over without a message.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--parts" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                sizes.Add(n);
            }
        }
        if (sizes.Count == 0)
        {
            // A quarter, a half and the whole limit, so that the growth with N shows from one
            // printed line to the next.
            sizes.AddRange([RoadFile.MAX_PARTS / 4, RoadFile.MAX_PARTS / 2, RoadFile.MAX_PARTS]);
        }
        foreach (int parts in sizes)
        {
            // a game of its own for each road: the set-up handlers of the previous game would build their road too
            using var context = GameContext.Enter(new GameContext());
            // Set inside the new context and before the app starts, so only error lines reach the
            // console among the figures.
            Log.Sink = (level, line) =>
            {
                if (level == LogLevel.Error)
                {
                    Console.Error.WriteLine(line);
                }
            };
            Measure(parts);
        }
    }

    private static void Measure(int parts)
    {
        string root = Path.Combine(Path.GetTempPath(), "marchline-road-bench-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        string data = Path.Combine(root, "data");
        try
        {
            // Work on a copy, as the next line replaces a level file. The copy has to come first,
            // since File.Copy refuses a target that already exists.
            Copy(RunBench.Game.FindContent(), content);
            File.WriteAllText(Path.Combine(content, "Levels", "RoadLevel1.json"), Road(parts));
            using var app = GameApp.Start(new GameAppOptions
            {
                DataDirectory = data,
                ContentDirectory = content,
                Seed = 1,
                Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
                Window = false,
                FirstScene = SceneName.Gameplay,
            });
            // One frame runs before any reading, so the app's first frame is not counted as
            // set-up.
            app.Step();
            double best = double.MaxValue, bestBuild = 0, bestFrames = 0;
            long firstBytes = 0, laterBytes = long.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                // The generated road replaces level 1 only, so the save is put back to that level
                // before each set-up.
                DataGameSave.data.playerStatsBaseSave.currentLevel = 1;
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                GameStateManager.OnInitGame();
                // Only the building itself. The total below also takes in two frames, so a build
                // of 12 ms and a total of 20 ms leave 8 ms for the frames.
                double build = clock.Elapsed.TotalMilliseconds;
                // the new road's nodes wake in the next frame
                app.Step();
                app.Step();
                double total = clock.Elapsed.TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                if (i == 0)
                {
                    firstBytes = bytes;
                }
                else
                {
                    // The smaller of the second and third set-ups; the first is kept apart, as it
                    // meets everything for the first time.
                    laterBytes = Math.Min(laterBytes, bytes);
                }
                // All three times come from the same run, so the printed build and frames add up
                // to the printed total.
                if (total < best)
                {
                    (best, bestBuild, bestFrames) = (total, build, total - build);
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"road of {parts} gate groups, {parts} enemies and {parts} saws: set-up and first frames {best:F1} ms (build {bestBuild:F1} ms, first two frames {bestFrames:F1} ms; best of 3); allocated {firstBytes / 1024.0:F0} KB by the first set-up, {laterBytes / 1024.0:F0} KB by a later one"));
        }
        finally
        {
            // The app is declared inside the try block, so it is disposed before this deletes the
            // folder it was using.
            Directory.Delete(root, recursive: true);
        }
    }

    // segments of 40 m, each with up to ten of each part, spread along it
    private static string Road(int parts)
    {
        var text = new StringBuilder();
        text.Append("{\"level\":1,\"enemyData\":{\"grunt\":{\"moveSpeed\":0,\"rangeDetect\":0,\"deadDuration\":1.5,\"health\":2,\"goldEarn\":1}},\"segments\":[");
        // Rounded up: 25 parts give 34 / 10 = 3 segments, holding 10, 10 and 5 of each part.
        int segments = (parts + 9) / 10;
        for (int s = 0; s < segments; s++)
        {
            text.Append(s == 0 ? "" : ",").Append("{\"length\":40,\"gates\":[");
            int here = Math.Min(10, parts - s * 10);
            for (int i = 0; i < here; i++)
            {
                // Steps of 3.9 put the gates at z = 1 to 36.1; enemies and saws follow one and two
                // metres behind, so the last saw, at 38.1, is still within the 40 m. The invariant
                // culture matters, as a decimal comma would break the JSON.
                text.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"z\":{1 + i * 3.9},\"type\":\"Both\",\"gates\":[")
                    .Append("{\"x\":-2,\"operation\":\"Addition\",\"effect\":\"People\",\"value\":1,\"color\":\"Green\"},")
                    .Append("{\"x\":2,\"operation\":\"Addition\",\"effect\":\"Years\",\"value\":1,\"color\":\"Green\"}]}");
            }
            text.Append("],\"enemies\":[");
            for (int i = 0; i < here; i++)
            {
                text.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"z\":{2 + i * 3.9},\"x\":0,\"template\":\"Prefabs/Enemy/Grunt\",\"data\":\"grunt\"}}");
            }
            text.Append("],\"saws\":[");
            for (int i = 0; i < here; i++)
            {
                text.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"z\":{3 + i * 3.9},\"x\":-4,\"template\":\"Prefabs/Saw/IdleSaw\",\"data\":\"grunt\"}}");
            }
            text.Append("]}");
        }
        text.Append("],\"finish\":{\"pointZ\":2,\"moveTo\":{\"x\":0,\"z\":6},\"pillars\":{\"values\":[10,20],\"coinEarn\":5,\"rows\":[{\"z\":14,\"x\":[-2,0,2]},{\"z\":19,\"x\":[0]}]},\"house\":{\"z\":30}}}");
        return text.ToString();
    }

    /// <summary>
    /// Folders are made before files, because File.Copy does not create them. The target itself is
    /// made separately, as the listing holds only what lies below the source.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
