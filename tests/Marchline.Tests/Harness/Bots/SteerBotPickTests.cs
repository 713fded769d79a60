using Marchline.Harness;

namespace Marchline.Tests.Harness.Bots;

/// <summary>The bot's pick over its candidate places, a vector at a time, is the left-to-right scan's, ties and all.</summary>
public sealed class SteerBotPickTests
{
    public static TheoryData<string> Rows => new() { "flat", "midway", "tie", "zeros", "nan", "all-nan", "infinite", "mixed" };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_pick_is_the_scans(string row)
    {
        var (current, worth, cost) = Row(row);
        float expected = Scan(current, worth, cost);
        float picked = Picked(current, worth, cost, new float[SteerBot.PADDED]);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(picked));
    }

    [Fact]
    public void Rows_of_few_values_pick_as_the_scan_does()
    {
        // few distinct values, so equal scores and equal bests come up often
        var rng = new Random(7);
        var score = new float[SteerBot.PADDED];
        for (int round = 0; round < 2000; round++)
        {
            var worth = new float[SteerBot.PADDED];
            var cost = new float[SteerBot.PADDED];
            for (int c = 0; c < SteerBot.CANDIDATES; c++)
            {
                worth[c] = rng.Next(4) * 0.5f;
                cost[c] = rng.Next(8) == 0 ? rng.Next(3) : 0f;
            }
            float current = SteerBot.CandidateX[rng.Next(SteerBot.CANDIDATES)] + (rng.Next(3) - 1) * 0.05f;
            Assert.Equal(Scan(current, worth, cost), Picked(current, worth, cost, score));
        }
    }

    [Fact]
    public void With_nothing_to_weigh_a_target_at_a_place_keeps_that_place()
    {
        // the bot skips the weighing on such frames: every place must keep itself
        var zeros = new float[SteerBot.PADDED];
        var score = new float[SteerBot.PADDED];
        for (int c = 0; c < SteerBot.CANDIDATES; c++)
        {
            Assert.Equal(c, SteerBot.Pick(SteerBot.CandidateX[c], zeros, zeros, score));
        }
    }

    private static (float Current, float[] Worth, float[] Cost) Row(string name)
    {
        var worth = new float[SteerBot.PADDED];
        var cost = new float[SteerBot.PADDED];
        var x = SteerBot.CandidateX;
        float current = 0.4f;
        switch (name)
        {
            case "midway":
                // halfway between two places: the left one's way is no longer than the right one's
                current = (x[20] + x[21]) * 0.5f;
                break;
            case "tie":
                // the far place's worth makes up for its way exactly: both score 0, the left one is the scan's
                current = x[50];
                worth[10] = 0.05f * MathF.Abs(x[10] - current);
                break;
            case "zeros":
                cost[33] = -0f;
                current = x[33];
                break;
            case "nan":
                worth[5] = float.NaN;
                worth[60] = 1f;
                break;
            case "all-nan":
                Array.Fill(worth, float.NaN);
                break;
            case "infinite":
                Array.Fill(cost, float.PositiveInfinity);
                cost[40] = float.MaxValue;
                break;
            case "mixed":
                worth[66] = float.PositiveInfinity;
                cost[0] = float.NegativeInfinity;
                break;
        }
        return (current, worth, cost);
    }

    private static float Picked(float current, float[] worth, float[] cost, float[] score)
    {
        int picked = SteerBot.Pick(current, worth, cost, score);
        return picked < 0 ? current : SteerBot.CandidateX[picked];
    }

    // the plain scan: the first place whose score beats every one before it
    private static float Scan(float current, float[] worth, float[] cost)
    {
        float best = current;
        float bestScore = float.MinValue;
        for (int c = 0; c < SteerBot.CANDIDATES; c++)
        {
            float x = SteerBot.CandidateX[c];
            float score = -0.05f * MathF.Abs(x - current) + worth[c] - cost[c];
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }
        return best;
    }
}
