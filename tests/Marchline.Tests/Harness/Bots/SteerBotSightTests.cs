using Marchline.Harness;

namespace Marchline.Tests.Harness.Bots;

/// <summary>
/// The enemies the steering bot leaves unread are surely out of sight: each one it does not look at fails the bot's
/// own tests (passed by more than a metre by its last seen place, or beyond the cut by its soonest place), whichever
/// way the crowd goes.
/// </summary>
public sealed class SteerBotSightTests
{
    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(2, 0.1)]
    [InlineData(3, 0.0)]
    [InlineData(4, 0.3)]
    public void Only_enemies_surely_out_of_sight_are_left_unread(int seed, double backChance)
    {
        const int Enemies = 40;
        const double FastestWalk = 3.0;
        var rng = new Random(seed);
        var start = new float[Enemies];
        var walk = new float[Enemies];
        var top = new float[Enemies];
        var key = new double[Enemies];
        var dead = new bool[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            start[i] = (float)(rng.NextDouble() * 150.0);
            walk[i] = rng.Next(3) == 0 ? 0f : (float)(rng.NextDouble() * FastestWalk);
            top[i] = start[i];
            key[i] = start[i];
        }
        var sight = new SteerBot.EnemySight();
        sight.Reset(Enemies, key);
        var near = new bool[Enemies];
        float crowdZ = 0f;
        double time = 0.0;
        for (int frame = 0; frame < 3000; frame++)
        {
            time += 1.0 / 60.0;
            // mostly onwards; now and then the crowd is put back some way, or the cut is lost
            crowdZ += rng.NextDouble() < backChance / 60.0 ? -(float)(rng.NextDouble() * 30.0) : 0.1f;
            double walked = FastestWalk * time;
            double cut = crowdZ + 10.5 + walked;
            bool far = rng.Next(50) != 0;

            sight.Recall(crowdZ, far, cut);
            Array.Clear(near);
            for (int k = 0; k < sight.NearCount; k++)
            {
                Assert.True(k == 0 || sight.Near[k - 1] < sight.Near[k], "the enemies looked at are out of road order");
                near[sight.Near[k]] = true;
            }
            int living = 0;
            for (int i = 0; i < Enemies; i++)
            {
                if (dead[i])
                {
                    continue;
                }
                living++;
                if (!near[i])
                {
                    Assert.True(top[i] - crowdZ < -1f || (far && key[i] > cut), $"enemy {i} was left unread at frame {frame} though it may be in sight");
                }
            }
            Assert.Equal(living, sight.NearCount + sight.PassedCount + sight.AheadCount);

            // the bot's own scan: the passed and those beyond the cut wait, the dead leave, the rest are read
            int kept = 0;
            int count = sight.NearCount;
            for (int k = 0; k < count; k++)
            {
                int i = sight.Near[k];
                if (top[i] - crowdZ < -1f)
                {
                    sight.Pass(i, crowdZ);
                    continue;
                }
                if (far && key[i] > cut)
                {
                    sight.Wait(i);
                    continue;
                }
                if (rng.Next(400) == 0)
                {
                    dead[i] = true;
                    continue;
                }
                sight.Near[kept++] = i;
                float z = start[i] - walk[i] * (float)time;
                top[i] = z;
                key[i] = z + walked;
            }
            sight.NearCount = kept;
        }
    }
}
