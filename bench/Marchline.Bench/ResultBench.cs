using System.Globalization;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Harness;

namespace Marchline.Bench;

/// <summary>
/// "result [--passes N]": the result window's clicks after each level's run, as a player makes them: NEXT and its
/// count-up of the level's gold, then the plain claim and its coins flying to the purse. Bytes allocated on the
/// main thread by each, per pass over the forty levels (the first pass meets every first use). The frame the
/// coins land in also sets up the next road; it is printed apart, as are the window's closing frames after it.
/// </summary>
public static class ResultBench
{
    private const int MAX_FRAMES = 600;
    private const int CLOSING_FRAMES = 30;

    public static void Run(string[] args)
    {
        int passes = Option(args, "--passes", 2);
        using var game = RunBench.Game.Start(1);
        var simulator = game.Simulator;
        var bot = simulator.SteerBot!;
        simulator.BotInStep = false;
        // the rating prompt would sit above the result window at some wins; this measures the result window alone
        DataHelper.SetBool(DataHelper.KEY_IS_RATED, true);
        for (int pass = 1; pass <= passes; pass++)
        {
            var next = new Tally();
            var tap = new Tally();
            var claim = new Tally();
            var landing = new Tally();
            var closing = new Tally();
            for (int level = 1; level <= RoadContent.LEVEL_COUNT; level++)
            {
                simulator.BeginLevel(level);
                while (simulator.IsRunning)
                {
                    bot.Update();
                    simulator.StepFrame();
                }
                simulator.EndLevel();
                simulator.SettleAfterEnd();
                var popup = PopupResult.Instance ?? throw new InvalidOperationException($"level {level}: no result window");
                // the window's opening animation ends before a player can tap
                Settle(simulator.World);

                long before = GC.GetAllocatedBytesForCurrentThread();
                popup.OnNext();
                int frames = 0;
                while (GameStatics.IsAnimating && frames++ < MAX_FRAMES)
                {
                    simulator.World.Step(FrameTime.FRAME);
                }
                next.Add(GC.GetAllocatedBytesForCurrentThread() - before, level);

                before = GC.GetAllocatedBytesForCurrentThread();
                popup.OnClaimRewards(false);
                if (!GameStatics.IsAnimating)
                {
                    throw new InvalidOperationException($"level {level}: the claim did not start");
                }
                tap.Add(GC.GetAllocatedBytesForCurrentThread() - before, level);
                before = GC.GetAllocatedBytesForCurrentThread();
                long landingBytes = 0;
                frames = 0;
                while (FxCurrency.Current?.IsFirstCoinArrived != true && frames++ < MAX_FRAMES)
                {
                    long frameBefore = GC.GetAllocatedBytesForCurrentThread();
                    simulator.World.Step(FrameTime.FRAME);
                    landingBytes = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
                }
                claim.Add(GC.GetAllocatedBytesForCurrentThread() - before - landingBytes, level);
                landing.Add(landingBytes, level);

                before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < CLOSING_FRAMES; i++)
                {
                    simulator.World.Step(FrameTime.FRAME);
                }
                closing.Add(GC.GetAllocatedBytesForCurrentThread() - before, level);
            }
            string which = pass == 1 ? "first pass" : $"pass {pass}";
            Print(which, "NEXT and the count-up", next);
            Print(which, "plain claim, its tap (the claim's analytics event and the coins' start)", tap);
            Print(which, "plain claim, the coins' flight before they land", claim);
            Print(which, "the frame the coins land in (the payout and the next road's set-up)", landing);
            Print(which, $"the {CLOSING_FRAMES} frames after it (the window closing)", closing);
        }
    }

    private static void Settle(World world)
    {
        for (int i = 0; i < MAX_FRAMES && GameStatics.IsAnimating; i++)
        {
            world.Step(FrameTime.FRAME);
        }
    }

    private static void Print(string pass, string what, Tally t) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pass}, {what}: {t.Total / (double)t.Count:F0} bytes each on average over {t.Count} levels ({t.Total} bytes; the most {t.Max} at level {t.MaxLevel}, the least {t.Min})"));

    private sealed class Tally
    {
        public long Total;
        public int Count;
        public long Max = long.MinValue;
        public long Min = long.MaxValue;
        public int MaxLevel;

        public void Add(long bytes, int level)
        {
            Total += bytes;
            Count++;
            Min = Math.Min(Min, bytes);
            if (bytes > Max)
            {
                Max = bytes;
                MaxLevel = level;
            }
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
