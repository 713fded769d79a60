/*
 * Checks that AutoDestroy, called by key frame name, destroys or deactivates its own node and
 * leaves the parent alone, while an unknown name changes nothing.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class AutoDestroyTests : GameFixture
{
    [Theory]
    [InlineData(nameof(AutoDestroy.DestroyMyself), true, false)]
    [InlineData(nameof(AutoDestroy.DeactiveMyself), false, false)]
    [InlineData("Unknown", false, true)]
    public void A_key_frame_removes_or_hides_the_object(string function, bool destroyed, bool active)
    {
        var parent = World.CreateNode("road");
        var node = World.CreateNode("effect", parent);
        var autoDestroy = node.AddComponent<AutoDestroy>();

        ((IKeyFrameReceiver)autoDestroy).OnKeyFrame(function, 0, null);
        // Destruction is deferred: the node survives the call itself and is gone only after the
        // next step.
        Assert.False(node.IsDestroyed);
        World.Step(FRAME);

        Assert.Equal(destroyed, node.IsDestroyed);
        Assert.Equal(active, node.ActiveInHierarchy);
        Assert.False(parent.IsDestroyed);
    }
}
