using System.Numerics;
using Marchline.Game;

namespace Marchline.Tests.Game.Crowd;

public sealed class CrowdAllocationTests : CrowdFixture
{
    // pooled units and bullets, cached delegates and an unchanged years label: a warm run makes no garbage
    [Fact]
    public void A_warm_crowd_of_twenty_steering_and_shooting_allocates_nothing_per_frame()
    {
        SetUpAndStart(20);
        PassGate(GateEffectType.Years, GateValueType.Addition, 40f);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                World.Input.SetPointer(i % 100 < 50, new Vector2(200 + i % 50 * 4, 500));
                World.Step(FRAME);
            }
        }
        Frames(600);
        var windows = SteadyAllocation.Measure(3, () => Frames(300));
        Assert.NotEmpty(Bullets.Bullets);
        SteadyAllocation.AssertNone(windows);
    }
}
