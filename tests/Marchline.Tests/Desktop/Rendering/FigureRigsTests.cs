/*
 * Compares the rigs that FigureRigs keeps with rigs built from scratch, after a range of changes
 * to a small figure. Figures are spawned from a template through the world's pool, their rigs are
 * fetched once, and an act from the Changes table is applied. Poses then writes out what a rig
 * says in several poses, so that two rigs can be compared as lists of text. The Builds counter
 * shows whether parts were read again, and EndPass marks the end of a drawing pass, which is how
 * the cache ages rigs that are no longer asked for.
 */
using System.Numerics;
using Marchline.Desktop;
using Marchline.Engine;

namespace Marchline.Tests.Desktop.Rendering;

/// <summary>
/// A figure's rig is read from its parts once and kept while they stay as they were. After each change here the
/// kept rig must pose the figure exactly as a rig read afresh does, and the changes that leave the parts alone
/// (the figure running, a part hidden, a trip through the pool) must not make it read the parts again.
/// </summary>
public sealed class FigureRigsTests
{
    private readonly World _world = new(seed: 1);
    private readonly Template _template;

    public FigureRigsTests()
    {
        // Both tests spawn from this one template, and the pool cases need the same instance again
        // to get their despawned figure back.
        _template = new Template("Test/Figure", Figure);
    }

    // A soldier of a few boxes: legs, arms, a gun, a head, a part without a renderer and a hidden cape.
    private static Node Figure(World world)
    {
        var root = world.CreateNode("Soldier", active: false);
        var model = world.CreateNode("Model", root);
        Part(model, "Body", new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 0.7f, 0.3f));
        Part(model, "Head", new Vector3(0f, 1.62f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        Part(model, "LegLeft", new Vector3(-0.12f, 0.4f, 0f), new Vector3(0.18f, 0.8f, 0.2f));
        Part(model, "LegRight", new Vector3(0.12f, 0.4f, 0f), new Vector3(0.18f, 0.8f, 0.2f));
        Part(model, "ArmLeft", new Vector3(-0.35f, 1.1f, 0f), new Vector3(0.14f, 0.6f, 0.14f));
        Part(model, "ArmRight", new Vector3(0.35f, 1.1f, 0f), new Vector3(0.14f, 0.6f, 0.14f));
        // The renderer's offset is set apart from the node's position, so the figure has a part
        // whose box is not centred on its node.
        Part(model, "Gun", new Vector3(0.35f, 0.9f, 0.2f), new Vector3(0.08f, 0.1f, 0.5f)).Offset = new Vector3(0f, 0f, 0.1f);
        world.CreateNode("Plume", new Vector3(0.1f, 1.9f, 0f), model);
        Part(model, "Cape", new Vector3(0f, 1.2f, -0.2f), new Vector3(0.6f, 1.4f, 0.05f)).Node.SetActive(false);
        return root;
    }

    /// <summary>
    /// The box's size goes on the renderer and not into the node's scale, which lets the cases
    /// change the two separately.
    /// </summary>
    private static MeshRenderer Part(Node model, string name, Vector3 at, Vector3 size)
    {
        var part = model.World.CreateNode(name, at, model);
        var r = part.AddComponent<MeshRenderer>();
        r.Size = size;
        return r;
    }

    private static Node Model(Node figure) => figure.Find("Model")!;

    private static Node PartOf(Node figure, string name) => Model(figure).Find(name)!;

    // what is done to the figure (and to a second one beside it) once its rig is kept
    private static readonly Dictionary<string, (bool Changes, Action<FigureRigsTests, Node, Node> Act)> Changes = new()
    {
        ["a part's renderer grows"] = (true, (_, f, _) => PartOf(f, "LegLeft").GetComponent<MeshRenderer>()!.Size = new Vector3(0.18f, 1.1f, 0.2f)),
        ["a part's renderer moves"] = (true, (_, f, _) => PartOf(f, "LegRight").GetComponent<MeshRenderer>()!.Offset = new Vector3(0f, 0.1f, 0f)),
        ["a part moves"] = (true, (_, f, _) => PartOf(f, "ArmLeft").LocalPosition += new Vector3(0f, 0.1f, 0f)),
        ["a part turns"] = (true, (_, f, _) => PartOf(f, "Gun").LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)),
        ["a part is scaled"] = (true, (_, f, _) => PartOf(f, "LegLeft").LocalScale = new Vector3(1f, 1.3f, 1f)),
        ["a part is renamed"] = (true, (_, f, _) => PartOf(f, "Gun").Name = "Badge"),
        ["a part is added"] = (true, (_, f, _) => Part(Model(f), "KneeLeft", new Vector3(-0.12f, 0.7f, 0.1f), new Vector3(0.2f, 0.4f, 0.2f))),
        ["a part is destroyed"] = (true, (t, f, _) => { PartOf(f, "LegRight").Destroy(); t._world.Step(FrameTime.FRAME); }),
        ["a part goes to another figure"] = (true, (_, f, other) => PartOf(f, "ArmRight").SetParent(Model(other), worldPositionStays: false)),
        ["a part comes from another figure"] = (true, (_, f, other) => PartOf(other, "LegLeft").SetParent(Model(f), worldPositionStays: false)),
        ["parts change places"] = (true, (_, f, _) => PartOf(f, "Gun").SetSiblingIndex(0)),
        ["a part gets a renderer"] = (true, (_, f, _) => PartOf(f, "Plume").AddComponent<MeshRenderer>().Size = new Vector3(0.9f, 0.4f, 0.1f)),
        ["a part's renderer is taken off"] = (true, (t, f, _) => { PartOf(f, "ArmRight").GetComponent<MeshRenderer>()!.DestroyComponent(); t._world.Step(FrameTime.FRAME); }),
        ["re-dressed while in the pool"] = (true, (t, f, _) =>
        {
            // The part changes while its figure is out of use, and the pool then gives back the
            // very same node. A cache that trusted the node's identity alone would return the old
            // rig.
            t._world.Pool.Despawn(f);
            PartOf(f, "LegLeft").GetComponent<MeshRenderer>()!.Size = new Vector3(0.2f, 0.6f, 0.2f);
            Assert.Same(f, t._world.Pool.Spawn(t._template, null));
        }),
        ["the figure runs and turns"] = (false, (t, f, _) =>
        {
            // Only the root and the model node move, turn and grow here, to a scale of 1.4 in the
            // last round. The parts stay as they were relative to the model, so the rig must hold.
            for (int i = 0; i < 5; i++)
            {
                f.LocalPosition += new Vector3(0.1f, 0f, 0.4f);
                Model(f).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * i);
                Model(f).LocalScale = new Vector3(1f + 0.1f * i);
                t._world.Step(FrameTime.FRAME);
            }
        }),
        ["a part is hidden and another shown"] = (false, (_, f, _) =>
        {
            // Showing and hiding changes what is drawn but not the rig, which therefore has to
            // cover hidden parts too.
            PartOf(f, "Head").SetActive(false);
            PartOf(f, "Cape").SetActive(true);
        }),
        ["a part is set where it is"] = (false, (_, f, _) =>
        {
            // Values equal to the current ones are assigned, so the cache may not take a mere call
            // of a setter for a change.
            var leg = PartOf(f, "LegLeft");
            leg.LocalPosition = leg.LocalPosition;
            leg.GetComponent<MeshRenderer>()!.Size = leg.GetComponent<MeshRenderer>()!.Size;
        }),
        ["the figure goes through the pool"] = (false, (t, f, _) =>
        {
            t._world.Pool.Despawn(f);
            Assert.Same(f, t._world.Pool.Spawn(t._template, new Vector3(3f, 0f, 9f), Quaternion.Identity));
        }),
    };

    /// <summary>
    /// The theory is given just the names, and the test looks up the act by name, so each case is
    /// listed under a readable title.
    /// </summary>
    public static TheoryData<string> ChangeNames() => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_kept_rig_poses_the_figure_as_one_read_afresh(string change)
    {
        var (changes, act) = Changes[change];
        var figure = _world.Pool.Spawn(_template, null);
        var other = _world.Pool.Spawn(_template, null);
        var rigs = new FigureRigs();
        // This is text and not the rig itself, so it keeps the first state even if the cache later
        // rebuilds the same rig object in place.
        var before = Poses(rigs.For(Model(figure)), Model(figure));
        // The second figure's rig is kept as well, because the cases that move a part between
        // figures make both rigs out of date.
        rigs.For(Model(other));
        rigs.EndPass();
        // Clears the two builds made above, so that the count at the end covers only what happened
        // after the act.
        rigs.Builds = 0;

        act(this, figure, other);

        foreach (var model in new[] { Model(figure), Model(other) })
        {
            var fresh = new ModelRig();
            fresh.Build(model);
            // The texts are compared without a tolerance: a kept rig has to give the same numbers
            // as a fresh one, not merely close ones.
            Assert.Equal(Poses(fresh, model), Poses(rigs.For(model), model));
        }
        if (changes)
        {
            // else the case would not show a rig kept too long
            Assert.NotEqual(before, Poses(rigs.For(Model(figure)), Model(figure)));
        }
        else
        {
            Assert.Equal(0, rigs.Builds);
        }
    }

    [Fact]
    public void Rigs_of_figures_gone_or_long_undrawn_are_handed_on()
    {
        var rigs = new FigureRigs();
        // Three fates for a kept rig: its figure is destroyed, its figure lives on but is not
        // asked for, or its figure is asked for in each pass.
        var gone = Model(_world.Pool.Spawn(_template, null));
        var away = Model(_world.Pool.Spawn(_template, null));
        var stays = Model(_world.Pool.Spawn(_template, null));
        var keptFor = rigs.For(stays);
        var goneRig = rigs.For(gone);
        rigs.For(away);
        rigs.EndPass();
        // The rig belongs to the model node, but the figure is its parent, so that is what has to
        // be destroyed. The step afterwards lets the destruction take effect.
        gone.Parent!.Destroy();
        _world.Step(FrameTime.FRAME);
        // The exact age at which a rig is given up is not pinned here, only that 200 passes are
        // more than enough.
        for (int pass = 0; pass < 200; pass++)
        {
            rigs.For(stays);
            rigs.EndPass();
        }
        // The living but undrawn figure has lost its rig as well, not only the destroyed one,
        // while the one in use keeps the very same object.
        Assert.Equal(1, rigs.Count);
        Assert.Same(keptFor, rigs.For(stays));

        // a figure back in view after long takes a rig handed on, read for it
        rigs.Builds = 0;
        // Its earlier rig is no longer held for it, so exactly one build is expected, and the
        // poses below show that nothing of a former figure is left in it.
        var back = rigs.For(away);
        Assert.Equal(1, rigs.Builds);
        var fresh = new ModelRig();
        fresh.Build(away);
        Assert.Equal(Poses(fresh, away), Poses(back, away));
        var newcomer = rigs.For(Model(_world.Pool.Spawn(_template, null)));
        // Two rigs were freed and two are now asked for, so the destroyed figure's rig must be one
        // of them. Which of the two gets it is left open.
        Assert.Contains(goneRig, new[] { back, newcomer });
    }

    // Everything a rig tells about a figure, in a few poses.
    private static List<string> Poses(ModelRig rig, Node model)
    {
        // A rig gives motions by child index, so each line is paired with the name of the child at
        // that index. A reordered, renamed, added or missing part therefore shows up in the text
        // too.
        var seen = new List<string> { $"figure {rig.IsFigure} width {rig.Width} hips {rig.HipHeight}" };
        // Four unlike poses are used because a stale measure, such as the length of a leg, may not
        // show in each of them.
        foreach (var pose in new[] { FigurePose.Of("walk", 0.3f, null), FigurePose.Of("attack", 0.6f, null), FigurePose.Of("sit", 0.1f, null), FigurePose.Of("dead", 0.4f, null) })
        {
            for (int i = 0; i < model.ChildCount; i++)
            {
                seen.Add($"{model.Children[i].Name} {rig.Motion(i, pose)}");
            }
        }
        return seen;
    }
}
