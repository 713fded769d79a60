/*
 * Checks which trigger volumes a world reports as touching, how often and in what order. Build
 * puts a volume and a Probe on one node; a test then moves, regroups, reshapes or switches
 * volumes, calls World.Step, and reads what the probes heard and how many pairs the world still
 * holds. A contact is told to both sides in the step that finds it and not again until the pair
 * has parted. Many tests first run some plain steps, so that the change under test meets volumes
 * the step has already seen standing or moving steadily.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Tests.Engine.Core;

namespace Marchline.Tests.Engine.Physics;

public class TriggerTests
{
    private const float Frame = FrameTime.FRAME;
    private readonly World _world = new();
    /// <summary>
    /// Shared by the probes that Build makes, so it shows the order of calls across different
    /// nodes, which each probe's own Touched list cannot.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>A volume to build: shape, world place and turn (Euler degrees), node scale, box size, radius, height.</summary>
    public sealed record Vol(TriggerShape Shape, Vector3 At, Vector3 Euler = default, float Scale = 1f, Vector3? Size = null, float Radius = 0.5f, float Height = 2f)
    {
        /// <summary>
        /// Keeps a case's displayed name down to shape and place, where a record would otherwise
        /// print all its values.
        /// </summary>
        public override string ToString() => $"{Shape} at {At}";
    }

    /// <summary>
    /// Sets the place in world space but the turn and scale relative to the parent, so under a
    /// turned or scaled parent the last two are not world values.
    /// </summary>
    private (Node Node, TriggerVolume Volume, Probe Probe) Build(string name, Vol v, Node? parent = null)
    {
        // Starts switched off and is switched on last, so the volume comes into play with its
        // final shape and place and with the probe there to hear it.
        var node = _world.CreateNode(name, parent, active: false);
        node.Tag = name;
        node.Position = v.At;
        node.LocalEulerAngles = v.Euler;
        node.LocalScale = new Vector3(v.Scale);
        var volume = node.AddComponent<TriggerVolume>();
        volume.Shape = v.Shape;
        volume.Size = v.Size ?? Vector3.One;
        volume.Radius = v.Radius;
        volume.Height = v.Height;
        var probe = new Probe { Log = _log, Label = name };
        node.AddComponent(probe);
        node.SetActive(true);
        return (node, volume, probe);
    }

    /// <summary>
    /// Size is the full edge length: two boxes of size 1 stop touching once their centres are more
    /// than 1 apart on an axis.
    /// </summary>
    private static Vol Box(float x, float y = 0f, float z = 0f, float size = 1f, float yaw = 0f) =>
        new(TriggerShape.Box, new Vector3(x, y, z), new Vector3(0f, yaw, 0f), Size: new Vector3(size));

    /// <summary>
    /// The node's scale multiplies the radius: radius 0.5 at scale 3 reaches 1.5, so with a plain
    /// ball it touches up to 2 apart.
    /// </summary>
    private static Vol Ball(float x, float y = 0f, float z = 0f, float radius = 0.5f, float scale = 1f) =>
        new(TriggerShape.Sphere, new Vector3(x, y, z), Scale: scale, Radius: radius);

    /// <summary>
    /// Height counts the round caps. With height 2 and radius 0.5 the cap centres lie 0.5 above and
    /// below the middle and the tips 1 away. A pitch of 90 lays the capsule along z.
    /// </summary>
    private static Vol Pill(float x, float y = 0f, float z = 0f, float height = 2f, float pitch = 0f) =>
        new(TriggerShape.Capsule, new Vector3(x, y, z), new Vector3(pitch, 0f, 0f), Height: height);

    /// <summary>
    /// Several cases overlap in their bounds but not in their shapes. The ball at (0.9, 0.9) is
    /// 0.57 from the box corner at (0.5, 0.5), more than its radius of 0.5. The box turned by 45
    /// degrees reaches 0.71 from its centre at 1.15, so its corner is at 0.44, inside the face at
    /// 0.5. The hair cases put a box face at 0.4998 and 0.5002 from the axis of a capsule of radius
    /// 0.5.
    /// </summary>
    public static TheoryData<string, Vol, Vol, bool> Overlaps => new()
    {
        { "boxes overlapping", Box(0f), Box(0.9f), true },
        { "boxes apart across", Box(0f), Box(1.1f), false },
        { "boxes apart along the road", Box(0f), Box(0f, z: 1.2f), false },
        { "a turned box reaching in by its corner", Box(0f), Box(1.15f, yaw: 45f), true },
        { "balls just touching", Ball(0f), Ball(0.99f), true },
        { "balls just apart", Ball(0f), Ball(1.01f), false },
        { "a ball against a box face", Box(0f), Ball(0.95f), true },
        { "a ball by a box corner, in its bounds but outside", Box(0f), Ball(0.9f, 0.9f), false },
        { "a scaled ball", Ball(0f), Ball(1.9f, scale: 3f), true },
        { "capsules side by side", Pill(0f), Pill(0.9f, 0.5f), true },
        { "capsules apart", Pill(0f), Pill(1.1f), false },
        { "a ball over a capsule's cap", Pill(0f), Ball(0f, 1.45f), true },
        { "a ball above a capsule's cap", Pill(0f), Ball(0f, 1.9f), false },
        { "a ball at the end of a capsule lying along the road", Pill(0f, height: 4f, pitch: 90f), Ball(0f, 0f, 1.9f), true },
        { "a ball over the middle of a lying capsule", Pill(0f, height: 4f, pitch: 90f), Ball(0f, 1.2f), false },
        { "a tall capsule and a small box at its side", Pill(0f, height: 10f), Box(0.5f, 2f, size: 0.2f), true },
        { "a tall capsule and a small box just off its side", Pill(0f, height: 10f), Box(0.7f, 2f, size: 0.2f), false },
        { "a capsule and a box at its cap", Pill(0f), Box(0.2f, 0.9f, size: 0.2f), true },
        { "an upright capsule inside a big box", Pill(0f), Box(0f, size: 4f), true },
        { "a box by the rim of an upright capsule's cap, in its bounds but outside", Pill(0f), Box(0.45f, 0.95f, size: 0.1f), false },
        { "a box over the middle of a lying capsule", Pill(0f, height: 4f, pitch: 90f), Box(0f, 1.2f, size: 0.2f), false },
        { "a box by an upright capsule's side and front, in its bounds but outside", Pill(0f), Box(0.45f, 0f, 0.45f, size: 0.1f), false },
        { "a box a hair inside an upright capsule's reach", Pill(0f), Box(0.5998f, size: 0.2f), true },
        { "a box a hair outside an upright capsule's reach", Pill(0f), Box(0.6002f, size: 0.2f), false },
    };

    /// <summary>
    /// Volumes that already overlap when they come into play count as a new contact, so one step is
    /// enough, and both sides must agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Shapes_TouchWhenTheyOverlap(string name, Vol a, Vol b, bool touch)
    {
        _ = name;
        var (_, _, pa) = Build("A", a);
        var (_, _, pb) = Build("B", b);
        _world.Step(Frame);
        Assert.Equal(touch ? 1 : 0, pa.Touched.Count);
        Assert.Equal(touch ? 1 : 0, pb.Touched.Count);
    }

    [Fact]
    public void AContact_IsReportedOncePerPairToBothSidesAndAgainAfterParting()
    {
        var (enemy, enemyVolume, enemyProbe) = Build("Enemy", Box(0f, z: 10f));
        var (unit, unitVolume, unitProbe) = Build("Unit", Pill(0f));

        // The box's near face is at z 9.5 and the capsule's radius is 0.5, so they overlap by z 10
        // at the latest. The further step after the loop holds the contact and must not report it
        // again.
        for (int z = 0; z <= 10; z++)
        {
            unit.Position = new Vector3(0f, 0f, z);
            _world.Step(Frame);
        }
        _world.Step(Frame);
        Assert.Equal([enemyVolume], unitProbe.Touched);
        Assert.Equal([unitVolume], enemyProbe.Touched);
        Assert.Equal("Enemy", unitProbe.Touched[0].Node.Tag);
        Assert.Equal(1, _world.Triggers.TouchingCount);

        // Five to the side is well clear, so the pair is dropped from the held contacts. Only that
        // lets the return count as a new contact.
        unit.Position = new Vector3(5f, 0f, 10f);
        _world.Step(Frame);
        Assert.Equal(0, _world.Triggers.TouchingCount);
        unit.Position = new Vector3(0f, 0f, 10f);
        _world.Step(Frame);
        Assert.Equal(2, unitProbe.Touched.Count);
        Assert.Equal(2, enemyProbe.Touched.Count);
        Assert.Same(enemy, unitProbe.Touched[1].Node);
    }

    [Fact]
    public void ManyContactsHeldWhileMovingTogether_AreEachReportedOnce()
    {
        // hundreds of pairs touching at once, tried again in every step as they move: the set of contacts grows
        // while it holds them
        var cluster = new List<(Node Node, Probe Probe)>();
        for (int i = 0; i < 24; i++)
        {
            // The balls span only 0.23 along x and touch up to 1 apart, so each overlaps the other
            // 23 throughout.
            var (node, _, probe) = Build("Ball" + i, Ball(i * 0.01f));
            cluster.Add((node, probe));
        }
        for (int step = 0; step < 5; step++)
        {
            foreach (var (node, _) in cluster)
            {
                node.Position += new Vector3(0f, 0f, 0.1f);
            }
            _world.Step(Frame);
        }
        Assert.All(cluster, c => Assert.Equal(23, c.Probe.Touched.Count));
        // Each pair is held once, not once per side: 24 * 23 / 2 = 276.
        Assert.Equal(24 * 23 / 2, _world.Triggers.TouchingCount);
    }

    [Fact]
    public void Volumes_ThatOvertakeOrJumpBehindOthers_StillMeetEachOneTheyCross()
    {
        var boxes = new List<Probe>();
        for (int z = 0; z < 8; z++)
        {
            boxes.Add(Build("Box" + z, Box(0f, z: z * 2f)).Probe);
        }
        // a fast shot along the row, then put back behind it and sent through again
        var (shot, _, shotProbe) = Build("Shot", Ball(0f, z: -3f, radius: 0.3f));
        for (int pass = 0; pass < 2; pass++)
        {
            // The shot touches a box within 0.8 of its centre and the boxes stand 2 apart, so it
            // is clear of both halfway between. Moving 0.5 at a time, it cannot skip a box.
            for (float z = -3f; z <= 17f; z += 0.5f)
            {
                shot.Position = new Vector3(0f, 0f, z);
                _world.Step(Frame);
            }
            // One jump back over the whole row. Places are tested only as they are at a step, so
            // the boxes jumped over must hear nothing, which the exact counts of 16 and 2 prove.
            shot.Position = new Vector3(0f, 0f, -3f);
            _world.Step(Frame);
        }

        Assert.Equal(16, shotProbe.Touched.Count);
        Assert.All(boxes, b => Assert.Equal(2, b.Touched.Count));
    }

    /// <summary>
    /// The two balls are 0.2 apart and would touch up to 1, so only the relation between them can
    /// keep them from meeting.
    /// </summary>
    [Theory]
    [InlineData("child", false)]
    [InlineData("grandchild", false)]
    [InlineData("same node", false)]
    [InlineData("same group", false)]
    [InlineData("other group", true)]
    public void RelatedVolumes_NeverTouchEachOther(string relation, bool touch)
    {
        var (a, av, ap) = Build("A", Ball(0f));
        TriggerVolume second;
        switch (relation)
        {
            case "child":
                second = Build("B", Ball(0.2f), a).Volume;
                break;
            case "grandchild":
                var mid = _world.CreateNode("mid", a);
                second = Build("B", Ball(0.2f), mid).Volume;
                break;
            case "same node":
                // The node's one probe hears for both of its volumes, so a touch between them
                // would show up in ap.
                second = a.AddComponent<TriggerVolume>();
                second.Shape = TriggerShape.Sphere;
                break;
            // Covers both group cases: A is in group 7, and B joins it there or goes to 8.
            default:
                second = Build("B", Ball(0.2f)).Volume;
                av.Group = 7;
                second.Group = relation == "same group" ? 7 : 8;
                break;
        }
        _world.Step(Frame);
        Assert.Equal(touch, ap.Touched.Contains(second));
    }

    [Fact]
    public void AGroupAmongOthers_MeetsEveryOverlappingVolumeOutsideIt_AndNoneOfItsOwn()
    {
        // a crowd of grouped balls close together, ungrouped ones along the road and a second group among them
        var all = new List<(TriggerVolume Volume, Probe Probe, float Z, int Group)>();
        // Records each volume's place and group next to its probe, so the expected contacts can be
        // worked out from these alone.
        void Add(string name, float z, int group)
        {
            var (_, v, probe) = Build(name, Ball(0f, z: z, radius: 0.6f));
            v.Group = group;
            all.Add((v, probe, z, group));
        }
        for (int i = 0; i < 10; i++)
        {
            Add("crowd" + i, i * 0.7f, 1);
        }
        for (int i = 0; i < 6; i++)
        {
            Add("road" + i, i * 1.9f - 0.5f, 0);
        }
        for (int i = 0; i < 3; i++)
        {
            Add("other" + i, i * 3.1f + 0.3f, 2);
        }

        _world.Step(Frame);

        foreach (var (volume, probe, z, group) in all)
        {
            // Two balls of radius 0.6 touch up to 1.2 apart. Group 0 means no group, so such
            // volumes leave nobody out, not even each other. For example road1 at z 1.4 meets
            // crowd1 to crowd3 at 0.7, 1.4 and 2.1, and other0 at 0.3. Sorting by name leaves the
            // order of the contacts out of the check.
            var expected = all.Where(o => o.Volume != volume && MathF.Abs(o.Z - z) <= 1.2f && (group == 0 || o.Group != group))
                .Select(o => o.Volume).OrderBy(v => v.Node.Name).ToList();
            Assert.Equal(expected, probe.Touched.OrderBy(v => v.Node.Name).ToList());
        }
    }

    [Fact]
    public void AVolumeMovedToAnotherGroupInPlay_MeetsItsOldGroupAndNoLongerItsNewOne()
    {
        var (_, av, ap) = Build("A", Ball(0f));
        var (_, bv, bp) = Build("B", Ball(0.3f));
        var (_, cv, _) = Build("C", Ball(-0.3f));
        // All three balls overlap one another, so only the groups, set before the first step,
        // decide who meets. A and B share one and each meets C alone.
        av.Group = 1;
        bv.Group = 1;
        cv.Group = 2;
        _world.Step(Frame);
        Assert.Equal(["C"], ap.Touched.Select(v => v.Node.Name));
        Assert.Equal(["C"], bp.Touched.Select(v => v.Node.Name));

        // B joins C's group: it now meets A, and C stays a touch it already had
        bv.Group = 2;
        _world.Step(Frame);
        Assert.Equal(["C", "B"], ap.Touched.Select(v => v.Node.Name));
        Assert.Equal(["C", "A"], bp.Touched.Select(v => v.Node.Name));
        // One more step without a change: neither the old contact nor the new one may be told
        // again.
        _world.Step(Frame);
        Assert.Equal(2, bp.Touched.Count);
    }

    [Fact]
    public void AVolumeMovingIntoContact_IsMetEvenInTheStepAnotherChangesGroup()
    {
        // pairs of volumes that both stood still are not tried again; the regrouping walks the lists twice, and the
        // second walk must not take the mover for one that stood still
        var (mover, _, _) = Build("Mover", Ball(0f));
        var (_, _, wallProbe) = Build("Wall", Box(0f, z: 5f));
        var (_, switcher, _) = Build("Switcher", Ball(20f));
        // Two steps with nothing moving, so that the volumes count as standing still before the
        // change.
        _world.Step(Frame);
        _world.Step(Frame);

        // At z 4.6 the ball's radius of 0.5 carries it past the wall's face at 4.5. The switcher
        // changes group in the same step but stands 20 away and meets nobody.
        mover.Position = new Vector3(0f, 0f, 4.6f);
        switcher.Group = 3;
        _world.Step(Frame);
        Assert.Equal(["Mover"], wallProbe.Touched.Select(v => v.Node.Name));
        _world.Step(Frame);
        Assert.Equal(1, _world.Triggers.TouchingCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AMoverMeetingSeveralAtOnce_MeetsThemInOrderAlongTheRoad_EvenOneReachingFromFarBehind(int group)
    {
        // a long still box starting far behind, still posts beside the road in between, a still box just ahead
        var (_, _, _) = Build("Long", new Vol(TriggerShape.Box, new Vector3(0f, 0f, 5f), Size: new Vector3(1f, 1f, 10f)));
        for (int i = 0; i < 4; i++)
        {
            // These stand 5 to the side, too far to touch anything, but their z values lie between
            // the long box's start and the mover's.
            Build("Post" + i, Box(5f, z: 2f + 2f * i));
        }
        var (mover, moverVolume, _) = Build("Mover", Ball(-20f, z: 10.3f));
        // With group 1 the mover is the only grouped volume, and the outcome must be the same as
        // without a group.
        moverVolume.Group = group;
        Build("Ahead", Box(0f, z: 10.6f));
        // in from the side, moving in every step: the others' walks stay calm, the long box's length kept from before
        for (int x = -20; x < -2; x++)
        {
            mover.Position = new Vector3(x, 0f, 10.3f);
            _world.Step(Frame);
        }
        Assert.Empty(mover.GetComponent<Probe>()!.Touched);

        // Drops the entries of the setup and the run-up, so only the step under test is left.
        _log.Clear();
        mover.Position = new Vector3(0f, 0f, 10.3f);
        _world.Step(Frame);
        // Along z the long box starts at 0, the mover at 9.8 and the box ahead at 10.1. The pairs
        // come in that order, and in each pair the volume that starts first hears first. The two
        // boxes end and start at 10 and 10.1, so they do not touch each other.
        Assert.Equal(["Long:Touch", "Mover:Touch", "Mover:Touch", "Ahead:Touch"], _log.Where(l => l.EndsWith(":Touch", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStillVolumeAnotherOvertook_IsMetLaterFromAnotherGroup()
    {
        // the walks pass over the box while it stands; a shot going past it must still leave the list in order, for a
        // volume of another group coming in from the side (both move in every step, so the box's walks stay calm)
        var (_, _, boxProbe) = Build("Box", Box(0f, z: 5f));
        var (shot, _, _) = Build("Shot", Ball(3f, z: 0f, radius: 0.3f));
        var (mover, moverVolume, _) = Build("Mover", Ball(-20f, z: 5f));
        moverVolume.Group = 1;
        for (int i = 0; i <= 20; i++)
        {
            // The shot draws level with the box at i 10, about ten steps before the mover gets
            // there. At x 3 it stays 2.5 from the box's side, so it never touches it, and the
            // mover must be the box's only contact.
            shot.Position = new Vector3(3f, 0f, MathF.Min(8f, i * 0.5f));
            mover.Position = new Vector3(-20f + i, 0f, 5f);
            _world.Step(Frame);
        }
        Assert.Equal(["Mover"], boxProbe.Touched.Select(v => v.Node.Name));
    }

    [Fact]
    public void AShotOvertakingAnotherInTheStepBothMeetABox_MeetsItsOwnOnce()
    {
        // the front shot is sorted in before the rear one in that walk: the rear one must still be swept from
        var (front, _, frontProbe) = Build("Front", Ball(0f, z: 0f));
        var (rear, _, rearProbe) = Build("Rear", Ball(3f, z: -1f));
        Build("BoxA", Box(0f, z: 2f));
        Build("BoxB", Box(3f, z: 5.6f));
        // the rest of the road, standing
        for (int i = 0; i < 6; i++)
        {
            Build("Post" + i, Box(20f, z: i * 2f));
        }
        for (int k = 0; k < 10; k++)
        {
            // Small steps that keep the order along z. At 0.9 the front ball is still 0.6 from
            // BoxA's face at 1.5, so nothing has touched yet.
            front.Position = new Vector3(0f, 0f, k * 0.1f);
            rear.Position = new Vector3(3f, 0f, -1f + k * 0.1f);
            _world.Step(Frame);
        }
        // Now both meet a box in one step. The front ball comes within 0.45 of BoxA's face, and
        // the rear one jumps from -0.1 to 5, past the front ball and BoxA, to within 0.1 of BoxB's
        // face at 5.1.
        front.Position = new Vector3(0f, 0f, 1.05f);
        rear.Position = new Vector3(3f, 0f, 5f);
        _world.Step(Frame);
        Assert.Equal(["BoxA"], frontProbe.Touched.Select(v => v.Node.Name));
        Assert.Equal(["BoxB"], rearProbe.Touched.Select(v => v.Node.Name));
    }

    [Fact]
    public void SeveralMovingIntoAHeapAtOnce_MeetEveryVolumeOfIt()
    {
        // more pairs in one step than the sweep keeps room for: it sweeps the whole list instead
        var heap = new List<Probe>();
        for (int i = 0; i < 70; i++)
        {
            // The boxes all stand in one place, so each touches the other 69 from the first step.
            heap.Add(Build("Heap" + i, Box(0f, z: 10f)).Probe);
        }
        var movers = new List<(Node Node, Probe Probe)>();
        for (int i = 0; i < 5; i++)
        {
            var (node, _, probe) = Build("Mover" + i, Ball(0f, z: 30f + i));
            movers.Add((node, probe));
        }
        _world.Step(Frame);
        _world.Step(Frame);

        foreach (var (node, _) in movers)
        {
            // The jump adds 5 * 70 = 350 pairs of mover and box in the one step that follows.
            node.Position = new Vector3(0f, 0f, 10.2f);
        }
        _world.Step(Frame);
        // A mover meets the 70 boxes and the other 4 movers; a box meets the other 69 boxes and
        // the 5 movers.
        Assert.All(movers, m => Assert.Equal(70 + 4, m.Probe.Touched.Count));
        Assert.All(heap, h => Assert.Equal(69 + 5, h.Touched.Count));
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("its grandparent")]
    [InlineData("itself, while another leaves play")]
    public void AVolumeThatStoodStillLong_IsMetWhenItOrAnAncestorMovesAgain(string moved)
    {
        // the step stops reading the nodes of volumes that stand still; their next move must still be seen
        var top = _world.CreateNode("Top");
        var mid = _world.CreateNode("Mid", top);
        // Top, Mid and Gate all stand at the origin without a turn, so moving any one of them
        // moves the gate by the same amount.
        var (gate, _, gateProbe) = Build("Gate", Box(0f), mid);
        var (_, _, ballProbe) = Build("Ball", Ball(0f, z: 3f));
        var (leaver, _, _) = Build("Leaver", Ball(30f));
        // Enough quiet steps for the gate to be one of the volumes whose nodes the step no longer
        // reads.
        for (int i = 0; i < 10; i++)
        {
            _world.Step(Frame);
        }
        Assert.Empty(gateProbe.Touched);

        var node = moved switch
        {
            "its parent" => mid,
            "its grandparent" => top,
            _ => gate,
        };
        for (int pass = 1; pass <= 2; pass++)
        {
            // The gate now spans z 2.1 to 3.1 and the ball starts at 2.5, so they overlap. Back at
            // zero the gate ends at 0.5, well clear.
            node.Position = new Vector3(0f, 0f, 2.6f);
            if (moved.EndsWith("leaves play", StringComparison.Ordinal) && pass == 1)
            {
                // In the first pass only, a volume leaves play in the same step in which the gate
                // wakes, so two changes have to be handled together.
                leaver.SetActive(false);
            }
            _world.Step(Frame);
            Assert.Equal(pass, gateProbe.Touched.Count);
            Assert.Equal(pass, ballProbe.Touched.Count);
            for (int i = 0; i < 10; i++)
            {
                // Lets the gate go quiet again where it is now, so the move back, and then the
                // second pass, each start from a volume that has stood still.
                _world.Step(Frame);
            }
            node.Position = Vector3.Zero;
            _world.Step(Frame);
            Assert.Equal(0, _world.Triggers.TouchingCount);
            for (int i = 0; i < 10; i++)
            {
                _world.Step(Frame);
            }
        }
    }

    [Theory]
    [InlineData("runs on")]
    [InlineData("the node between steps aside")]
    [InlineData("its own node steps aside")]
    [InlineData("the root stops a while, then runs on")]
    public void AVolumeRunningUnderItsRoot_MeetsEachBallInTheStepItReachesIt(string how)
    {
        // a soldier's two capsules three and four nodes under a running root, as a crowd's are: the step adds their
        // translations up from the root's while the nodes between keep their places, and must see each change
        var crowd = _world.CreateNode("Crowd");
        var formation = _world.CreateNode("Formation", crowd);
        var slot = _world.CreateNode("Slot", formation);
        // Build sets world places, so the soldier's local place becomes (0, 0, 0.1) and the body's
        // zero. Both stand at x 0.5 and z 0.35 ahead of the root.
        slot.LocalPosition = new Vector3(0.5f, 0f, 0.25f);
        var (soldier, soldierVolume, _) = Build("Soldier", Pill(0.5f, z: 0.35f), slot);
        var (_, bodyVolume, _) = Build("Body", Pill(0.5f, z: 0.35f), soldier);
        // Both are in one group, so a ball counts two contacts, one for each capsule, and the two
        // never count each other.
        soldierVolume.Group = 1;
        bodyVolume.Group = 1;
        var balls = new[] { new Vector2(2f, 5.35f), new Vector2(0.5f, 12f), new Vector2(2f, 12f) };
        var probes = balls.Select((b, i) => Build("Ball" + i, Ball(b.X, z: b.Y, radius: 0.3f)).Probe).ToArray();
        var first = new int[balls.Length];
        // -1 stands for a ball not reached; steps are counted from 1, so any positive value is the
        // step of first contact.
        Array.Fill(first, -1);
        float rootZ = 0f;
        float sideX = 0.5f;
        for (int step = 1; step <= 60; step++)
        {
            if (how != "the root stops a while, then runs on" || step <= 20 || step > 30)
            {
                rootZ += 0.25f;
            }
            crowd.LocalPosition = new Vector3(0f, 0f, rootZ);
            if (step == 20 && how == "the node between steps aside")
            {
                slot.LocalPosition = new Vector3(2f, 0f, 0.25f);
                // The expected side is kept apart from the nodes, so a step that misses the change
                // disagrees with it. The slot itself now stands at x 2 and carries both capsules
                // there.
                sideX = 2f;
            }
            if (step == 20 && how == "its own node steps aside")
            {
                soldier.LocalPosition = new Vector3(1.5f, 0f, 0.1f);
                // The slot stays at x 0.5 and the soldier adds 1.5, so the capsules end at the
                // same x 2 as when the slot moves.
                sideX = 2f;
            }
            _world.Step(Frame);
            for (int b = 0; b < balls.Length; b++)
            {
                // upright capsules of radius 0.5 and a ball of 0.3 at their middle's height: they touch within 0.8
                if (first[b] < 0 && Vector2.Distance(balls[b], new Vector2(sideX, rootZ + 0.35f)) <= 0.8f)
                {
                    first[b] = step;
                }
                // Checked after each step, so a contact that comes a step early or late fails
                // here. The count stays at 2 after the capsules have passed, since Touched only
                // grows.
                Assert.True(probes[b].Touched.Count == (first[b] > 0 ? 2 : 0), $"ball {b} after step {step}: {probes[b].Touched.Count} contacts");
            }
        }
        // At step 20 the root is at 5 and the capsules at z 5.35, level with the first ball once
        // they are at x 2. The balls at z 12 are reached when 0.25 * step + 0.35 is at least 11.2,
        // which is step 44, or 54 with the ten steps of standing.
        Assert.Equal(how.EndsWith("aside", StringComparison.Ordinal) ? [20, -1, 44] : [-1, how.StartsWith("runs", StringComparison.Ordinal) ? 44 : 54, -1], first);
    }

    /// <summary>
    /// After steps that only move the volume, its turn, scale or size changes. Reusing the shape
    /// from the plain moves would leave it as narrow as before, and the ball would hear nothing.
    /// </summary>
    [Theory]
    [InlineData(TriggerShape.Capsule, "parent turned")]
    [InlineData(TriggerShape.Capsule, "own node turned")]
    [InlineData(TriggerShape.Capsule, "parent scaled")]
    [InlineData(TriggerShape.Capsule, "reshaped")]
    [InlineData(TriggerShape.Box, "parent turned")]
    [InlineData(TriggerShape.Box, "reshaped")]
    [InlineData(TriggerShape.Sphere, "parent scaled")]
    [InlineData(TriggerShape.Sphere, "reshaped")]
    public void AVolumeCarriedAlong_FollowsATurnScaleOrNewShapeAfterManyPlainMoves(TriggerShape shape, string change)
    {
        // a tall narrow volume on a node under a moving parent, run up beside a small ball it just misses
        var carrier = _world.CreateNode("Carrier");
        var tall = new Vol(shape, Vector3.Zero, Size: new Vector3(0.4f, 4f, 0.4f), Radius: 0.4f, Height: 4f);
        var (node, volume, _) = Build("Tall", tall, carrier);
        // The ball's near side is at x 1.2. Before the change the box reaches 0.2 to that side and
        // the capsule and sphere 0.4, so all of them miss it.
        var (_, _, ballProbe) = Build("Ball", Ball(1.5f, z: 10f, radius: 0.3f));
        for (int z = 0; z <= 10; z++)
        {
            carrier.LocalPosition = new Vector3(0f, 0f, z);
            _world.Step(Frame);
        }
        Assert.Empty(ballProbe.Touched);

        // lying across, twice as wide, or grown: it reaches the ball now
        switch (change)
        {
            case "parent turned":
                // The turn lays the height along x, and half of 4 reaches 2, past the ball's near
                // side at 1.2.
                carrier.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case "own node turned":
                node.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case "parent scaled":
                // A radius of 0.4 becomes 1.6 and reaches the ball. A box would get only from 0.2
                // to 0.8, still short of 1.2, so this change does not suit that shape.
                carrier.LocalScale = new Vector3(4f);
                break;
            default:
                // Sets size and radius for whichever shape is tested: the box then reaches 2 along
                // x, the capsule and the sphere 1.5.
                volume.Size = new Vector3(4f, 0.4f, 0.4f);
                volume.Radius = 1.5f;
                break;
        }
        _world.Step(Frame);
        Assert.Single(ballProbe.Touched);
    }

    /// <summary>
    /// Three ways to take a volume out of play must act alike: its own switch, the component's and
    /// the node's.
    /// </summary>
    [Theory]
    [InlineData("collider off")]
    [InlineData("component off")]
    [InlineData("node hidden")]
    public void ASwitchedOffVolume_TouchesNothingUntilSwitchedOnAgain(string how)
    {
        var (node, volume, _) = Build("Unit", Ball(0f));
        var (_, _, enemyProbe) = Build("Enemy", Ball(0.5f));
        void Switch(bool on)
        {
            switch (how)
            {
                case "collider off":
                    volume.IsOn = on;
                    break;
                case "component off":
                    volume.Enabled = on;
                    break;
                default:
                    node.SetActive(on);
                    break;
            }
        }

        // Switched off before the first step, so no contact was ever made and none can be left
        // over.
        Switch(false);
        _world.Step(Frame);
        _world.Step(Frame);
        Assert.Empty(enemyProbe.Touched);

        // switched on while overlapping is a new contact
        Switch(true);
        _world.Step(Frame);
        Assert.Single(enemyProbe.Touched);
        // Off for a whole step, so the contact ends; switching on again without moving has to
        // report it a second time.
        Switch(false);
        _world.Step(Frame);
        Switch(true);
        _world.Step(Frame);
        Assert.Equal(2, enemyProbe.Touched.Count);
    }

    /// <summary>
    /// The unit and the enemy overlap and stand still throughout, so any contact beyond the first
    /// would come from the volume being dropped and taken in again.
    /// </summary>
    [Fact]
    public void AVolumeThatLeavesAndComesBackBetweenTwoSteps_IsInPlayOnce_AndADestroyedOneIsGone()
    {
        var (_, volume, _) = Build("Unit", Ball(0f));
        var (enemy, _, enemyProbe) = Build("Enemy", Ball(0.5f));
        _world.Step(Frame);
        Assert.Single(enemyProbe.Touched);

        // off and on again before the next step, twice: still one contact, never a second copy of the volume
        volume.Enabled = false;
        volume.Enabled = true;
        volume.Enabled = false;
        volume.Enabled = true;
        _world.Step(Frame);
        _world.Step(Frame);
        Assert.Single(enemyProbe.Touched);

        // gone at the end of the frame it was destroyed in: a newcomer where it stood meets only the unit
        enemy.Destroy();
        // The destroyed enemy goes at the end of this step, so the late ball must not be built
        // before it: it would stand 0.2 from the enemy and could meet it.
        _world.Step(Frame);
        var (_, _, lateProbe) = Build("Late", Ball(0.3f));
        _world.Step(Frame);
        _world.Step(Frame);
        // One contact and no more: neither the destroyed enemy nor a second copy of the unit's
        // volume may be met.
        Assert.Same(volume, Assert.Single(lateProbe.Touched));
    }

    [Fact]
    public void AHandlerThatSwitchesTheOtherOff_KeepsItFromHearingTheContact()
    {
        var (_, _, _) = Build("Unit", Ball(0f));
        var (_, enemyVolume, enemyProbe) = Build("Enemy", Ball(0.5f));
        // Added to the unit, which has to be told of the contact before the enemy is; only then
        // can its handler silence the other side.
        var killer = _world.FindRoot("Unit")!.AddComponent<SwitchesOtherOff>();
        _world.Step(Frame);
        Assert.Equal(1, killer.Heard);
        Assert.False(enemyVolume.IsOn);
        // The contact had been found before the handler ran, so the enemy's state has to be looked
        // at again just before its own call.
        Assert.Empty(enemyProbe.Touched);
    }

    /// <summary>
    /// Switches the other volume off from inside the contact call, while the step is still telling
    /// the two sides, and counts the calls so the test can see that the first side was told once.
    /// </summary>
    private sealed class SwitchesOtherOff : Component
    {
        public int Heard { get; private set; }

        protected override void OnTriggerEnter(TriggerVolume other)
        {
            Heard++;
            other.IsOn = false;
        }
    }
}
