/*
 * Checks DoSomeThing, which runs a callback on behalf of a component after a delay in game time,
 * against a bare host component. Run moves the world forward, and the tests look at whether the
 * callback ran.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Core;

public sealed class DelayHelperTests : GameFixture
{
    private sealed class Host : Component
    {
    }

    [Fact]
    public void The_callback_runs_once_after_the_delay_in_game_time()
    {
        var host = World.CreateNode("host").AddComponent<Host>();
        int runs = 0;
        // At half speed, 1.9 s of running is 0.95 s of game time, too early for the delay of 1 s;
        // another 0.2 s brings it to 1.05.
        World.Time.TimeScale = 0.5f;

        host.DoSomeThing(1f, () => runs++);
        Run(1.9f);
        Assert.Equal(0, runs);
        Run(0.2f);
        Assert.Equal(1, runs);
        Run(3f);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("node")]
    [InlineData("parent")]
    public void The_callback_ends_with_its_component(string destroyed)
    {
        var parent = World.CreateNode("parent");
        var node = World.CreateNode("host", parent);
        var host = node.AddComponent<Host>();
        bool ran = false;
        host.DoSomeThing(1f, () => ran = true);
        Run(0.5f);

        switch (destroyed)
        {
            case "component":
                host.DestroyComponent();
                break;
            case "node":
                node.Destroy();
                break;
            default:
                parent.Destroy();
                break;
        }
        // Brings the total to 1.5 s, past the delay, so a surviving callback would have run.
        Run(1f);

        Assert.False(ran);
    }

    [Fact]
    public void Without_a_callback_nothing_is_scheduled()
    {
        var host = World.CreateNode("host").AddComponent<Host>();

        // The returned 0 stands for nothing scheduled.
        Assert.Equal(0, host.DoSomeThing(1f, null));
        Assert.Equal(0, World.Timers.Count);
    }
}
