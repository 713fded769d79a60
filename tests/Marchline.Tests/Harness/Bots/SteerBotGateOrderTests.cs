using Marchline.Harness;

namespace Marchline.Tests.Harness.Bots;

/// <summary>
/// The steering bot finds the gates in sight, the next row and its gates from the gates put in order once per road;
/// what it finds is what a look at every gate finds, whichever way the crowd goes.
/// </summary>
public sealed class SteerBotGateOrderTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_ordered_gates_find_what_a_look_at_every_gate_finds(int seed, bool withNaN)
    {
        var rng = new Random(seed);
        var gateZ = new List<float>();
        while (gateZ.Count < 40)
        {
            // rows of one to three gates, some at one place, some a little apart
            float rowZ = (float)(rng.NextDouble() * 300.0);
            int gates = rng.Next(1, 4);
            for (int g = 0; g < gates; g++)
            {
                gateZ.Add(rng.Next(2) == 0 ? rowZ : rowZ + (float)(rng.NextDouble() * 0.6 - 0.3));
            }
        }
        if (withNaN)
        {
            gateZ.Insert(rng.Next(gateZ.Count), float.NaN);
        }
        var z = gateZ.ToArray();
        var standing = z.Select(_ => rng.Next(4) != 0).ToArray();
        var order = new SteerBot.GateOrder();
        order.Sort(z, z.Length);

        for (int p = 0; p < order.Count; p++)
        {
            var row = order.RowGates[order.RowStart[p]..order.RowStart[p + 1]];
            var expected = Enumerable.Range(0, z.Length).Where(i => !(MathF.Abs(z[i] - order.Z[p]) > 0.5f)).ToArray();
            Assert.Equal(expected, row);
        }

        float crowdZ = -10f;
        for (int frame = 0; frame < 4000; frame++)
        {
            crowdZ += rng.Next(200) == 0 ? -(float)(rng.NextDouble() * 40.0) : 0.15f;

            var inSight = new List<int>();
            for (int p = order.InSightFrom(crowdZ); p < order.Count && order.Z[p] - crowdZ < 60f; p++)
            {
                inSight.Add(order.Gate[p]);
            }
            var seen = Enumerable.Range(0, z.Length).Where(i => z[i] - crowdZ > -5f && z[i] - crowdZ < 60f);
            Assert.Equal(seen.Order(), inSight.Order());

            float near = crowdZ + 0.3f;
            float far = crowdZ + 34f;
            float rowZ = float.MaxValue;
            for (int p = order.AheadFrom(near); p < order.Count && order.Z[p] < far; p++)
            {
                if (standing[order.Gate[p]])
                {
                    rowZ = order.Z[p];
                    break;
                }
            }
            float nearest = float.MaxValue;
            for (int i = 0; i < z.Length; i++)
            {
                if (z[i] > near && z[i] < far && z[i] < nearest && standing[i])
                {
                    nearest = z[i];
                }
            }
            Assert.Equal(nearest, rowZ);
        }
    }
}
