/*
 * Checks that skipping the work of an unseen tween does not change what is seen later. Build makes
 * the same pulsing node twice, in a world that draws and in one that skips looks, and both are
 * stepped, hidden and shown in lockstep. The drawing world serves as the reference for the other.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Tests.Engine.UI;

namespace Marchline.Tests.Engine.Tweening;

public class HiddenTweenTests
{
    // the same element and tween in a world that draws and in one that skips looks: hidden for a while, shown again
    [Theory]
    [InlineData("an endless pulse of an interface element", true, -1, true)]
    [InlineData("an endless pulse of a world node", false, -1, false)]
    [InlineData("a pulse of an interface element that ends while hidden", true, 3, false)]
    public void A_tween_of_a_hidden_node_where_nothing_is_drawn_is_where_it_would_be_once_shown(string name, bool inUI, int loops, bool restsWhileHidden)
    {
        _ = name;
        var drawn = Build(inUI, loops, skipsLooks: false);
        var skipped = Build(inUI, loops, skipsLooks: true);
        Vector3 hiddenAt = default;
        for (int frame = 0; frame < 200; frame++)
        {
            if (frame == 20)
            {
                drawn.SetActive(false);
                skipped.SetActive(false);
                // Taken before this frame's step, so it is the last scale from when the node was
                // visible.
                hiddenAt = skipped.LocalScale;
            }
            if (frame == 150)
            {
                drawn.SetActive(true);
                skipped.SetActive(true);
            }
            drawn.World.Step(FrameTime.FRAME);
            skipped.World.Step(FrameTime.FRAME);
            if (frame >= 20 && frame < 150)
            {
                // Just the endless interface pulse may rest while hidden. The finite one lasts 3 *
                // 0.4 = 1.2 s, 72 frames, and ends in the hidden stretch, so it has to keep
                // running.
                Assert.Equal(restsWhileHidden ? hiddenAt : drawn.LocalScale, skipped.LocalScale);
            }
            else
            {
                // On frame 150 a rested tween must make up for 130 hidden frames within a single
                // step, since equality is demanded at once.
                Assert.Equal(drawn.LocalScale, skipped.LocalScale);
            }
        }
    }

    private static Node Build(bool inUI, int loops, bool skipsLooks)
    {
        Node node;
        if (inUI)
        {
            var ui = new UIFixture();
            node = ui.Box("Hint", ui.Layer("Layer"), new Vector2(100f, 100f));
        }
        else
        {
            node = new World().CreateNode("Marker");
        }
        // Set before the tween is created, so the tween lives under the chosen mode from its
        // start.
        node.World.SkipsLooks = skipsLooks;
        node.DoScale(1.5f, 0.4f).SetEase(Ease.InOutSine).SetLoops(loops, LoopType.Yoyo);
        return node;
    }
}
