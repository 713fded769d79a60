/*
 * Checks how a node's local position, turn and scale combine with those of its ancestors into a
 * world placement, and how world values written to a node are turned back into local ones. Most
 * tests build a small chain of nodes, read world values so that they have been worked out once,
 * then change an ancestor, a parent link or the node itself and read again. A value kept from
 * before the change shows up as a wrong position, turn or matrix. Near and SameTurn compare within
 * a tolerance, while the matrix test compares exact bits against Product.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Tests.Engine.Core;

public class TransformTests
{
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with an empty
    /// world and its own node ids.
    /// </summary>
    private readonly World _world = new();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The dot product of unit quaternions is the cosine of half the angle between them, so the
    /// limit of 1 - 1e-5 lets turns differ by about half a degree.
    /// </summary>
    private static void SameTurn(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same turn
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot >= 1f - 1e-5f, $"expected {expected}, got {actual}");
    }

    /// <summary>Parent placements: position, Euler degrees, scale.</summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Parents => new()
    {
        { "identity", Vector3.Zero, Vector3.Zero, Vector3.One },
        { "moved", new(10f, -2f, 5f), Vector3.Zero, Vector3.One },
        { "turned", new(1f, 2f, 3f), new(0f, 90f, 0f), Vector3.One },
        { "turned on every axis", new(-4f, 0f, 7f), new(30f, 45f, 60f), Vector3.One },
        { "scaled", Vector3.Zero, Vector3.Zero, new(2f, 2f, 2f) },
        { "turned and scaled unevenly", new(3f, 1f, -2f), new(0f, 0f, 30f), new(2f, 1f, 0.5f) },
    };

    /// <summary>
    /// Returns the lower of two nodes, already placed. Its world placement is the given one carried
    /// through a parent turned by -20 degrees about y and raised by 5, so even the "identity" case
    /// has a parent whose matrix is not the identity.
    /// </summary>
    private Node Chain(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        // the placement under test sits below a second turned, moved parent
        var top = _world.CreateNode("top");
        top.LocalPosition = new Vector3(0f, 5f, 0f);
        top.LocalEulerAngles = new Vector3(0f, -20f, 0f);
        var parent = _world.CreateNode("parent", top);
        parent.LocalPosition = pos;
        parent.LocalEulerAngles = euler;
        parent.LocalScale = scale;
        return parent;
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void WorldAndLocalPlacement_RoundTripUnderAnyParent(string name, Vector3 pos, Vector3 euler, Vector3 scale)
    {
        // The name only labels the case in the test results; no check depends on it.
        _ = name;
        var parent = Chain(pos, euler, scale);
        var child = _world.CreateNode("child", parent);
        var local = new Vector3(1.5f, -0.5f, 2f);
        child.LocalPosition = local;
        child.LocalEulerAngles = new Vector3(10f, 20f, 0f);

        // the world position is the parent's matrix applied to the local one
        Near(Vector3.Transform(local, parent.LocalToWorld), child.Position);
        Near(child.Position, parent.TransformPoint(local));
        Near(local, parent.InverseTransformPoint(child.Position));

        // writing the world position back gives the same local one
        var world = child.Position;
        // Moves the child away first, so that writing the old place back is a real change that has
        // to go through the parent's inverse again.
        child.Position = world + new Vector3(0f, 0f, 1f);
        child.Position = world;
        Near(local, child.LocalPosition);

        // a world rotation written and read back is the same turn
        var wanted = MathUtil.FromEuler(15f, 200f, -30f);
        child.Rotation = wanted;
        SameTurn(wanted, child.Rotation);
    }

    [Fact]
    public void AChild_FollowsItsTurnedScaledParent()
    {
        var parent = _world.CreateNode("parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = _world.CreateNode("child", parent);
        // Traced through the parent: (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2), then
        // moved by 10 along x to (10, 0, -2).
        child.LocalPosition = Vector3.UnitX;

        // a quarter turn about y takes +x to -z and +z (forward) to +x
        Near(new Vector3(10f, 0f, -2f), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2f, 2f, 2f), child.LossyScale);
    }

    [Fact]
    public void MovingAnAncestor_MovesADescendantReadBefore()
    {
        var root = _world.CreateNode("root");
        var mid = _world.CreateNode("mid", root);
        var leaf = _world.CreateNode("leaf", mid);
        leaf.LocalPosition = new Vector3(0f, 0f, 1f);
        Near(new Vector3(0f, 0f, 1f), leaf.Position);
        _ = mid.Position;

        root.LocalPosition = new Vector3(5f, 0f, 0f);
        // Reading only mid here brings it up to date while leaf still holds its older value. The
        // turn that follows must still reach leaf, although leaf was not read between the two
        // changes: (0, 0, 1) turned by 180 degrees is (0, 0, -1), and 5 along x is added.
        _ = mid.Position;
        root.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Near(new Vector3(5f, 0f, -1f), leaf.Position);
    }

    /// <summary>
    /// Changes the tree after its nodes have been read, then moves the root and expects a shift in
    /// just those nodes that are under it by then. For example e1 taken in under a keeps its local
    /// (0, 2, 0), so it stands at (1, 2, 0) and goes to (6, 2, 0), while a1 given to elsewhere
    /// stays at (-3, 1, 0).
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("a read child moved to another parent")]
    [InlineData("a read child taken in from elsewhere")]
    [InlineData("a read child destroyed")]
    [InlineData("a read child moved and read again")]
    [InlineData("a read child moved, unread")]
    public void MovingAnAncestor_MovesEveryDescendantReadBefore_AsChildrenComeAndGo(string change)
    {
        var root = _world.CreateNode("root");
        var a = _world.CreateNode("a", new Vector3(1f, 0f, 0f), root);
        var a1 = _world.CreateNode("a1", new Vector3(0f, 1f, 0f), a);
        var a2 = _world.CreateNode("a2", new Vector3(0f, 0f, 1f), a);
        var elsewhere = _world.CreateNode("elsewhere", new Vector3(-3f, 0f, 0f));
        var e1 = _world.CreateNode("e1", new Vector3(0f, 2f, 0f), elsewhere);
        _ = a1.Position;
        _ = a2.Position;
        _ = e1.Position;
        switch (change)
        {
            case "a read child moved to another parent":
                a1.SetParent(elsewhere, worldPositionStays: false);
                break;
            case "a read child taken in from elsewhere":
                e1.SetParent(a, worldPositionStays: false);
                break;
            case "a read child destroyed":
                _world.DestroyImmediate(a1);
                break;
            case "a read child moved and read again":
                a1.LocalPosition = new Vector3(0f, 4f, 0f);
                _ = a1.Position;
                break;
            case "a read child moved, unread":
                a1.LocalPosition = new Vector3(0f, 4f, 0f);
                break;
        }
        // A destroyed node is left out, as it has no placement left to compare.
        var watched = new[] { a, a1, a2, e1 }.Where(n => !n.IsDestroyed).ToList();
        // This reads every watched node once more, so they have all been worked out when the root
        // moves. Both lists must be taken before that move: one holds the old places, the other
        // says who should follow.
        var before = watched.Select(n => n.Position).ToList();
        var inRoot = watched.Select(n => n.IsChildOf(root)).ToList();

        root.LocalPosition = new Vector3(5f, 0f, 0f);

        for (int i = 0; i < watched.Count; i++)
        {
            Near(before[i] + (inRoot[i] ? new Vector3(5f, 0f, 0f) : Vector3.Zero), watched[i].Position);
        }
    }

    // scaled, turned and placed, then times the parent's: the product as the library works it out
    private static Matrix4x4 Product(Node n)
    {
        // Reads only local values and calls itself up the parents, so the result does not depend
        // on any world matrix the nodes may hold.
        var m = Matrix4x4.CreateFromQuaternion(n.LocalRotation);
        var s = n.LocalScale;
        // Scaling the rows of the rotation equals a scale matrix times the rotation: row one takes
        // X, row two Y and row three Z. The translation is set afterwards and so stays unscaled.
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.Translation = n.LocalPosition;
        // Vectors are rows here, so the local matrix stands on the left and the parent's on the
        // right; swapping them would apply the parent first.
        return n.Parent is null ? m : m * Product(n.Parent);
    }

    [Fact]
    public void WorldMatrices_AreTheProductOfTheLocalOnesBitForBit_AsAncestorsMoveTurnAndScale()
    {
        var top = _world.CreateNode("top");
        var mid = _world.CreateNode("mid", top);
        var leaf = _world.CreateNode("leaf", mid);
        // mirrored nodes have zeros of both signs in their rows: an ancestor moving across zero flips some of them in
        // the product, and what is worked out below them from those rows must follow
        mid.LocalScale = new Vector3(-1f, -1f, -1f);
        mid.LocalPosition = new Vector3(-1f, 1f, 1f);
        leaf.LocalScale = new Vector3(1f, -1f, 1f);
        leaf.LocalPosition = new Vector3(1f, -1f, 0f);
        // The steps run in this order on one tree, each starting from what the one before left.
        // Putting one in, taking one out or moving one changes what the later ones test.
        Action[] steps =
        [
            () => top.LocalPosition = new Vector3(0f, 0f, -1f),
            () => top.LocalPosition = new Vector3(-1f, 0f, 0f),
            () => mid.LocalEulerAngles = new Vector3(0f, 90f, 0f),
            () => top.LocalPosition = new Vector3(1f, 2f, 3f),
            () => top.LocalPosition = new Vector3(-4f, -2f, -7f),
            () => top.LocalPosition = new Vector3(0f, -0f, 5f),
            () => mid.LocalPosition = new Vector3(0.25f, -1f, 0f),
            () => mid.LocalEulerAngles = new Vector3(0f, 180f, 0f),
            () => top.LocalPosition = new Vector3(3f, 0f, -1f),
            () => top.LocalScale = new Vector3(2f, 0.5f, 2f),
            () => top.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f),
            () => top.LocalPosition = new Vector3(-3f, 1f, 9f),
            () => leaf.LocalPosition = new Vector3(-1f, 0f, 0f),
            () => leaf.SetParent(top, worldPositionStays: false),
            () => top.LocalPosition = new Vector3(8f, -8f, 8f),
            () => leaf.SetParent(null),
            () => leaf.LocalPosition = new Vector3(2f, 2f, -2f),
            () => leaf.SetParent(mid),
            () => top.LocalPosition = new Vector3(-8f, 8f, -8f),
            // a node and its ancestor moved together, read once after both
            () =>
            {
                top.LocalPosition = new Vector3(-7f, 9f, -6f);
                leaf.LocalPosition = new Vector3(3f, -0.5f, 1f);
            },
            () =>
            {
                top.LocalPosition = new Vector3(7f, 9f, -6f);
                mid.LocalPosition = new Vector3(0.5f, 2f, -1f);
                leaf.LocalPosition = new Vector3(-3f, 0.5f, 1f);
            },
        ];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i]();
            // the deepest first: its ancestors are brought up to date through it
            foreach (var n in new[] { leaf, mid, top })
            {
                // Worked out from local values before LocalToWorld is read, and compared for each
                // node after each step, so a failure names the first step that left a matrix
                // behind.
                var expected = Product(n);
                var actual = n.LocalToWorld;
                for (int r = 0; r < 4; r++)
                {
                    for (int c = 0; c < 4; c++)
                    {
                        // Comparing floats with == takes 0 and -0 as equal, which would hide a row
                        // that kept the wrong sign of zero. Their bits differ, so comparing those
                        // catches it.
                        Assert.True(BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                            $"after step {i}, {n.Name} [{r},{c}]: expected {expected[r, c]}, got {actual[r, c]}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Writes a world position twice, with one change to the ancestors or the parent link between
    /// the writes. The second write has to be divided by the parent's matrix as it is then.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("the parent moved")]
    [InlineData("the parent turned")]
    [InlineData("the grandparent scaled")]
    [InlineData("the grandparent moved twice, unread between")]
    [InlineData("the node moved to another parent")]
    [InlineData("the node moved to a parent sixteen nodes on")]
    public void WritingAWorldPosition_AgainAfterTheParentChanged_LandsThere(string change)
    {
        // the first write works out the parent's inverse; the second must not reuse it once the parent changed
        var grand = _world.CreateNode("grand", new Vector3(0f, 1f, 0f));
        var parent = _world.CreateNode("parent", new Vector3(2f, 0f, 0f), grand);
        var other = _world.CreateNode("other", new Vector3(-5f, 0f, 3f));
        other.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        // ids run on: this one is sixteen after the parent, and never moved since it was made, as the parent
        while (_world.CreateNode("filler").Id < parent.Id + 15)
        {
        }
        var later = _world.CreateNode("later", new Vector3(2f, 0f, 0f), grand);
        // Guards the setup: the sixteen-on case means nothing unless ids rise by one per node.
        // With the parent at id 2, other is 3, the fillers are 4 to 17 and later is 18.
        Assert.Equal(parent.Id + 16, later.Id);
        var node = _world.CreateNode("node", parent);
        node.Position = new Vector3(1f, 1f, 1f);
        Near(new Vector3(1f, 1f, 1f), node.Position);
        switch (change)
        {
            case "the parent moved":
                // The parent's world place goes from (2, 1, 0) to (3, 1, -1), so the target (-2,
                // 3, 4) needs the local position (-5, 2, 5). An inverse kept from the first write
                // would give (-4, 2, 4), and the node would land at (-1, 3, 3).
                parent.LocalPosition = new Vector3(3f, 0f, -1f);
                break;
            case "the parent turned":
                parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
                break;
            case "the grandparent scaled":
                // Nothing local to the parent changes here, only its ancestor, so looking at the
                // parent's own values would not show that its inverse is out of date.
                grand.LocalScale = new Vector3(2f, 2f, 2f);
                break;
            case "the grandparent moved twice, unread between":
                grand.LocalPosition = new Vector3(0f, 4f, 0f);
                grand.LocalPosition = new Vector3(0f, 7f, 0f);
                break;
            case "the node moved to another parent":
                node.SetParent(other);
                break;
            case "the node moved to a parent sixteen nodes on":
                later.LocalEulerAngles = new Vector3(0f, -90f, 0f);
                // The local position is kept, so no world position is written through the new
                // parent until the target is.
                node.SetParent(later, worldPositionStays: false);
                break;
        }

        var target = new Vector3(-2f, 3f, 4f);
        node.Position = target;

        Near(target, node.Position);
        // Also carries the stored local position through the parent's matrix, so a world position
        // merely remembered from the write cannot pass on its own.
        Near(target, Vector3.Transform(node.LocalPosition, node.Parent!.LocalToWorld));
    }

    /// <summary>
    /// Moves a node between two parents that differ in place, turn and scale. Either the world
    /// placement stays and the local one is rewritten, or the local one stays and the node jumps.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsTheWorldPlacementOnlyWhenAsked(bool keepWorld)
    {
        var from = Chain(new Vector3(1f, 0f, 0f), new Vector3(0f, 30f, 0f), new Vector3(2f, 2f, 2f));
        var to = _world.CreateNode("to");
        to.LocalPosition = new Vector3(-3f, 4f, 8f);
        to.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        // The scales in this test are the same on each axis, so position, turn and scale can hold
        // the old world placement exactly. Uneven scales under a turn could need a skew, which
        // those three cannot express.
        to.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var node = _world.CreateNode("node", from);
        node.LocalPosition = new Vector3(1f, 2f, 3f);
        node.LocalEulerAngles = new Vector3(0f, 10f, 0f);
        var worldPos = node.Position;
        var worldRot = node.Rotation;
        var worldScale = node.LossyScale;
        // Taken before the move, because a move that keeps the world placement overwrites it.
        var localPos = node.LocalPosition;

        node.SetParent(to, keepWorld);

        Assert.Same(to, node.Parent);
        Assert.Contains(node, to.Children);
        Assert.DoesNotContain(node, from.Children);
        if (keepWorld)
        {
            Near(worldPos, node.Position);
            SameTurn(worldRot, node.Rotation);
            // The world scale is 2, so under a parent scaled by 0.5 the local scale has to become
            // 4.
            Near(worldScale, node.LossyScale);
        }
        else
        {
            Near(localPos, node.LocalPosition);
            Near(to.TransformPoint(localPos), node.Position);
        }
    }

    [Fact]
    public void SetParent_ToTheRootKeepsTheWorldPlacementAndRefusesALoop()
    {
        var parent = Chain(new Vector3(2f, 0f, 0f), new Vector3(0f, 90f, 0f), Vector3.One);
        var node = _world.CreateNode("node", parent);
        node.LocalPosition = new Vector3(0f, 0f, 4f);
        var world = node.Position;

        node.SetParent(null);
        Assert.Null(node.Parent);
        Assert.Contains(node, _world.Roots);
        Near(world, node.Position);

        var child = _world.CreateNode("child", node);
        // Node is the parent of child, so this link would close a ring in which walking up the
        // parents never ends. It must be refused with an exception.
        var ex = Assert.Throws<InvalidOperationException>(() => node.SetParent(child));
        Assert.Contains("descendant", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last case looks straight down, along the world's up axis, where up gives no hint which
    /// way the node should roll.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> LookTargets => new()
    {
        { "ahead and up", new(0f, 0f, 0f), new(3f, 4f, 12f) },
        { "behind", new(1f, 1f, 1f), new(1f, 1f, -9f) },
        { "to the side", new(0f, 2f, 0f), new(-5f, 2f, 0f) },
        { "straight down", new(0f, 10f, 0f), new(0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void LookAt_PointsForwardAtTheTargetUnderATurnedParent(string name, Vector3 from, Vector3 target)
    {
        _ = name;
        var parent = _world.CreateNode("parent");
        // The parent's turn must be undone when the node's local turn is worked out, or forward
        // would be off by it.
        parent.LocalEulerAngles = new Vector3(0f, 70f, 20f);
        var node = _world.CreateNode("node", parent);
        node.Position = from;

        node.LookAt(target);

        Near(Vector3.Normalize(target - from), node.Forward);
        // A NaN or an infinity in any one component makes the sum non-finite, so one check covers
        // all three.
        Assert.True(float.IsFinite(node.Up.X + node.Up.Y + node.Up.Z));
        Assert.True(MathF.Abs(Vector3.Dot(node.Up, node.Forward)) < 1e-4f);
        // Skips the straight-down case, whose direction has a Y of -1 and so no definite roll. The
        // steepest of the others is (3, 4, 12) / 13, with a Y of about 0.31.
        if (MathF.Abs(Vector3.Normalize(target - from).Y) < 0.99f)
        {
            // the up axis leans to the world's up as far as it can
            Assert.True(node.Up.Y > 0f);
            Assert.True(MathF.Abs(node.Right.Y) < 1e-4f);
        }
    }

    /// <summary>
    /// The angles may come back as other numbers than were written, since different angles can
    /// describe one turn. So the turns are compared, and the numbers need only lie in the range.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 180f)]
    [InlineData(0f, 270f, 0f)]
    public void EulerAngles_ReadBackAsTheSameTurn(float x, float y, float z)
    {
        var node = _world.CreateNode("n");
        node.LocalEulerAngles = new Vector3(x, y, z);
        var back = node.LocalEulerAngles;
        SameTurn(MathUtil.FromEuler(x, y, z), MathUtil.FromEuler(back));
        // Both ends are allowed, so a reading of 360 passes as well as one of 0.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }
}
