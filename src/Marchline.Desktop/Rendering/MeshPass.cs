using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The parts of the world: a walk of the scene that gathers every drawn mesh renderer in view into instanced
/// batches of low-segment meshes (figures posed from their animators, with a soft shadow under each), and
/// the labels and particle emitters it meets on the way for their own passes. Parts out of the view or past
/// the fog are left out; small round parts take coarser meshes.
/// </summary>
internal sealed class MeshPass : IDisposable
{
    // mesh slots: the shapes by their enumeration value, then the tori by tube share
    private const int TORUS_STEPS = 40;
    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    // coarser round meshes for parts that cover few pixels (hands, distant heads): the software driver
    // pays for every vertex on the main thread
    private static readonly int SphereLow = ShapeCount + 2 * TORUS_STEPS + 1;
    private static readonly int CylinderLow = SphereLow + 1;
    private static readonly int ConeLow = SphereLow + 2;
    private static readonly int ShadowDisc = SphereLow + 3;

    // the coarsest round meshes, for parts a few pixels across
    private static readonly int SphereTiny = SphereLow + 4;
    private static readonly int CylinderTiny = SphereLow + 5;
    private static readonly int ConeTiny = SphereLow + 6;

    private static readonly RColor ShadowColour = new(0, 0, 0, 56);

    private readonly Mesh[] _meshes;
    // each figure's rig, read again only when its parts change
    private readonly FigureRigs _rigs = new();

    // what the walk under way gathers into, and through which view
    private InstanceBatches _into;
    private FrameView _frame = null!;
    private List<WorldLabel>? _labels;
    private List<ParticleEmitter>? _emitters;

    public MeshPass(SceneShader shader)
    {
        _meshes = new Mesh[ConeTiny + 1];
        _meshes[(int)MeshShape.Box] = MeshBuilder.Box().Upload();
        _meshes[(int)MeshShape.Sphere] = MeshBuilder.Sphere(10, 7).Upload();
        _meshes[(int)MeshShape.Cylinder] = MeshBuilder.Cylinder(12).Upload();
        _meshes[(int)MeshShape.Capsule] = _meshes[(int)MeshShape.Cylinder];
        _meshes[(int)MeshShape.Cone] = MeshBuilder.Cylinder(12, 0f).Upload();
        _meshes[(int)MeshShape.Plane] = MeshBuilder.Plane().Upload();
        _meshes[(int)MeshShape.Quad] = MeshBuilder.Quad().Upload();
        _meshes[(int)MeshShape.Torus] = MeshBuilder.Torus(0.2f, 20, 6).Upload();
        _meshes[(int)MeshShape.Wedge] = MeshBuilder.Wedge().Upload();
        for (int step = 1; step < TORUS_STEPS; step++)
        {
            TorusMesh(step, small: false);
            TorusMesh(step, small: true);
        }
        _meshes[SphereLow] = MeshBuilder.Sphere(6, 4).Upload();
        _meshes[ShadowDisc] = MeshBuilder.Disc(10).Upload();
        _meshes[CylinderLow] = MeshBuilder.Cylinder(7).Upload();
        _meshes[ConeLow] = MeshBuilder.Cylinder(7, 0f).Upload();
        _meshes[SphereTiny] = MeshBuilder.Sphere(4, 3).Upload();
        _meshes[CylinderTiny] = MeshBuilder.Cylinder(4).Upload();
        _meshes[ConeTiny] = MeshBuilder.Cylinder(4, 0f).Upload();
        Batches = new InstanceBatches(_meshes, shader);
        for (int shape = 0; shape < ShapeCount; shape++)
        {
            Batches.Reserve(shape);
        }
        Batches.Reserve(SphereLow);
        Batches.Reserve(CylinderLow);
        Batches.Reserve(ConeLow);
        Batches.Reserve(ShadowDisc);
        Batches.Reserve(SphereTiny);
        Batches.Reserve(CylinderTiny);
        Batches.Reserve(ConeTiny);
        _into = Batches;
    }

    /// <summary>
    /// Parts a few pixels across take the coarsest meshes and those under a pixel are left out (on by default;
    /// off, every part is drawn with the two levels of detail alone).
    /// </summary>
    public bool Coarse { get; set; } = true;

    /// <summary>The figures' rigs, kept from pass to pass (off: read afresh each time, as a yardstick).</summary>
    public FigureRigs Rigs => _rigs;

    /// <summary>The main view's batches (room made up front for a big crowd).</summary>
    public InstanceBatches Batches { get; }

    /// <summary>Batches of their own for a small view drawn besides the main one (a preview in the UI).</summary>
    public InstanceBatches NewBatches(SceneShader shader) => new(_meshes, shader);

    /// <summary>The shape a mesh slot was built for (the naive path draws it with raylib's own call).</summary>
    public static MeshShape ShapeOf(int mesh) =>
        mesh < ShapeCount ? (MeshShape)mesh
        : mesh == SphereLow || mesh == SphereTiny ? MeshShape.Sphere
        : mesh == CylinderLow || mesh == CylinderTiny ? MeshShape.Cylinder
        : mesh == ConeLow || mesh == ConeTiny ? MeshShape.Cone
        : mesh == ShadowDisc ? MeshShape.Plane
        : MeshShape.Torus;

    /// <summary>
    /// Walks the world's active roots as <paramref name="frame"/>'s camera sees them, gathering its parts into
    /// <paramref name="into"/> and its labels and emitters into the lists given (none: left out).
    /// </summary>
    public void Gather(World world, FrameView frame, InstanceBatches into, List<WorldLabel>? labels, List<ParticleEmitter>? emitters)
    {
        var camera = frame.Camera ?? throw new InvalidOperationException("the view has no camera");
        _into = into;
        _frame = frame;
        _labels = labels;
        _emitters = emitters;
        into.Begin();
        labels?.Clear();
        emitters?.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy)
            {
                Walk(root, camera, Matrix4x4.Identity, false);
            }
        }
        _labels = null;
        _emitters = null;
        _rigs.EndPass();
    }

    /// <summary>
    /// Walks the world as <see cref="Gather"/> does, gathering only the labels (in the same order): nothing of the
    /// parts is looked at or posed, for a drawing that shows the labels alone.
    /// </summary>
    public void GatherLabels(World world, FrameView frame, List<WorldLabel> labels)
    {
        var camera = frame.Camera ?? throw new InvalidOperationException("the view has no camera");
        _frame = frame;
        labels.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy)
            {
                WalkLabels(root, camera, labels);
            }
        }
    }

    private void WalkLabels(Node node, Camera camera, List<WorldLabel> labels)
    {
        var components = node.ComponentSpan;
        bool figure = false;
        for (int i = 0; i < components.Length; i++)
        {
            switch (components[i])
            {
                case Canvas:
                    return;
                case WorldLabel l when l.IsDrawn && camera.DrawsLayer(node.Layer):
                    labels.Add(l);
                    break;
                case Animator a when a.IsActiveAndEnabled && a.CurrentState is not null:
                    figure = true;
                    break;
            }
        }
        // a figure out of sight is passed over whole, its labels too, as the full walk does
        if (figure && FigureOutOfView(node))
        {
            return;
        }
        var children = node.ChildSpan;
        var shown = node.ChildShownSpan;
        for (int i = 0; i < children.Length; i++)
        {
            if (shown[i])
            {
                WalkLabels(children[i], camera, labels);
            }
        }
    }

    // a figure well out of sight is passed over whole (a boss stands some six units tall)
    private bool FigureOutOfView(Node node)
    {
        var toWorld = node.LocalToWorld;
        float scale = MathF.Sqrt(MathF.Max(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).LengthSquared(), new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).LengthSquared()));
        return _frame.BallOutOfView(toWorld.Translation, 6f * scale);
    }

    // Gathers what the node and its subtree draw. Figures under an animator carry a correction: the pose's
    // movement, in the animated node's space, applied after the engine's own world transform.
    private void Walk(Node node, Camera camera, Matrix4x4 correction, bool corrected)
    {
        var components = node.ComponentSpan;
        Animator? animator = null;
        for (int i = 0; i < components.Length; i++)
        {
            switch (components[i])
            {
                case Canvas:
                    return;
                case MeshRenderer r when r.IsDrawn && camera.DrawsLayer(node.Layer):
                    AddPart(r, correction, corrected);
                    break;
                case WorldLabel l when l.IsDrawn && _labels is not null && camera.DrawsLayer(node.Layer):
                    _labels.Add(l);
                    break;
                case ParticleEmitter e when e.IsDrawn && _emitters is not null && camera.DrawsLayer(node.Layer):
                    _emitters.Add(e);
                    break;
                case Animator a when a.IsActiveAndEnabled && a.CurrentState is not null:
                    animator = a;
                    break;
            }
        }
        // the parent's switches, not the children themselves: a soldier's model holds some 180 parts, most hidden
        var children = node.ChildSpan;
        var shown = node.ChildShownSpan;
        if (animator is null)
        {
            for (int i = 0; i < children.Length; i++)
            {
                if (shown[i])
                {
                    Walk(children[i], camera, correction, corrected);
                }
            }
            return;
        }

        var toWorld = node.LocalToWorld;
        if (FigureOutOfView(node))
        {
            return;
        }
        var pose = Pose(animator);
        var rig = _rigs.For(node);
        // the shadow belongs to the figure's layer: a camera that leaves the figure out leaves it out too
        if (rig.IsFigure && camera.DrawsLayer(node.Layer))
        {
            AddShadow(toWorld, rig, corrected ? correction : Matrix4x4.Identity);
        }
        Matrix4x4.Invert(toWorld, out var toModel);
        // parts that turn alike about the same joint (the body's, one leg's) share their movement: made once a figure
        Span<Matrix4x4> made = stackalloc Matrix4x4[ModelRig.SHARED_KINDS];
        Span<Vector3> madeAbout = stackalloc Vector3[ModelRig.SHARED_KINDS];
        Span<bool> isMade = stackalloc bool[ModelRig.SHARED_KINDS];
        for (int i = 0; i < children.Length; i++)
        {
            if (!shown[i])
            {
                continue;
            }
            int kind = (int)rig.Kind(i);
            var pivot = rig.Pivot(i);
            Matrix4x4 c;
            if (kind < ModelRig.SHARED_KINDS && isMade[kind] && SameBits(madeAbout[kind], pivot))
            {
                c = made[kind];
            }
            else
            {
                c = toModel * rig.Motion(i, pose) * toWorld;
                if (corrected)
                {
                    c *= correction;
                }
                if (kind < ModelRig.SHARED_KINDS)
                {
                    made[kind] = c;
                    madeAbout[kind] = pivot;
                    isMade[kind] = true;
                }
            }
            Walk(children[i], camera, c, true);
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    // A soft dark disc on the ground under a figure, which seats it on the road.
    private void AddShadow(in Matrix4x4 toWorld, ModelRig rig, in Matrix4x4 correction)
    {
        var at = Vector3.Transform(Vector3.Zero, toWorld * correction);
        float width = rig.Width * new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length();
        if (width <= 0f)
        {
            return;
        }
        var disc = Matrix4x4.CreateScale(width * 1.25f, 1f, width * 1.05f) * Matrix4x4.CreateTranslation(at.X, at.Y + 0.012f, at.Z);
        _into.Add(ShadowDisc, ShadowColour, DrawSpace.Transform(disc), Vector3.Distance(DrawSpace.Point(at), _frame.Eye) + 0.5f);
    }

    private static FigurePose Pose(Animator animator)
    {
        var pose = FigurePose.Of(animator.CurrentStateName, animator.Phase, animator.CurrentState);
        if (animator.IsFading && animator.PreviousStateName.Length > 0)
        {
            var previous = FigurePose.Of(animator.PreviousStateName, animator.PreviousPhase, null);
            pose = FigurePose.Lerp(previous, pose, animator.BlendWeight);
        }
        return pose;
    }

    private void AddPart(MeshRenderer r, in Matrix4x4 correction, bool corrected)
    {
        var world = r.WorldMatrix;
        if (corrected)
        {
            world *= correction;
        }
        var colour = DrawSpace.Colour(r.DrawColor);
        if (colour.A == 0 || _frame.OutOfView(world))
        {
            return;
        }
        float depth = Vector3.Distance(DrawSpace.Point(world.Translation), _frame.Eye);
        var shape = r.Shape;
        if (shape == MeshShape.Capsule)
        {
            AddCapsule(r, colour, depth, corrected ? correction : Matrix4x4.Identity);
            return;
        }
        int mesh = (int)shape;
        float pixels = _frame.Pixels(world, depth);
        if (Coarse && pixels < FrameView.UNSEEN_PIXELS)
        {
            return;
        }
        if (shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Cone && pixels < FrameView.LOW_DETAIL_PIXELS)
        {
            mesh = Coarse && pixels < FrameView.TINY_PIXELS
                ? shape == MeshShape.Sphere ? SphereTiny : shape == MeshShape.Cylinder ? CylinderTiny : ConeTiny
                : shape == MeshShape.Sphere ? SphereLow : shape == MeshShape.Cylinder ? CylinderLow : ConeLow;
        }
        else if (shape == MeshShape.Torus)
        {
            // the tube keeps its own thickness: pick the ring built for this tube share, scaled evenly in y
            var size = r.Size;
            float across = Math.Max(1e-4f, size.X);
            int step = Math.Clamp((int)MathF.Round(size.Y / across * TORUS_STEPS), 1, TORUS_STEPS - 1);
            mesh = TorusMesh(step, _frame.IsSmall(r.WorldMatrix, depth));
            world = Matrix4x4.CreateScale(size.X, size.X, size.Z) * Matrix4x4.CreateFromQuaternion(r.Rotation)
                * Matrix4x4.CreateTranslation(r.Offset) * r.Node.LocalToWorld;
            if (corrected)
            {
                world *= correction;
            }
        }
        _into.Add(mesh, colour, DrawSpace.Transform(world), depth);
    }

    private int TorusMesh(int step, bool small)
    {
        int slot = ShapeCount + step + (small ? TORUS_STEPS : 0);
        if (_meshes[slot].VertexCount == 0)
        {
            _meshes[slot] = small
                ? MeshBuilder.Torus(step / (float)TORUS_STEPS, 10, 4).Upload()
                : MeshBuilder.Torus(step / (float)TORUS_STEPS, 18, 6).Upload();
        }
        return slot;
    }

    // A capsule is a cylinder between two spheres, so an uneven size never squashes its ends.
    private void AddCapsule(MeshRenderer r, RColor colour, float depth, in Matrix4x4 correction)
    {
        var size = r.Size;
        float diameter = size.X;
        float body = Math.Max(0f, size.Y - diameter);
        var placement = Matrix4x4.CreateFromQuaternion(r.Rotation) * Matrix4x4.CreateTranslation(r.Offset) * r.Node.LocalToWorld * correction;
        var cylinder = Matrix4x4.CreateScale(diameter, Math.Max(body, 1e-4f), size.Z) * placement;
        if (body > 0f && !Unseen(cylinder, depth))
        {
            _into.Add(_frame.IsSmall(cylinder, depth) ? Tiny(cylinder, depth) ? CylinderTiny : CylinderLow : (int)MeshShape.Cylinder, colour, DrawSpace.Transform(cylinder), depth);
        }
        var ball = Matrix4x4.CreateScale(diameter, diameter, size.Z);
        var top = ball * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * placement;
        if (Unseen(top, depth))
        {
            return;
        }
        int sphere = _frame.IsSmall(top, depth) ? Tiny(top, depth) ? SphereTiny : SphereLow : (int)MeshShape.Sphere;
        _into.Add(sphere, colour, DrawSpace.Transform(top), depth);
        _into.Add(sphere, colour, DrawSpace.Transform(ball * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * placement), depth);
    }

    private bool Tiny(in Matrix4x4 world, float depth) => Coarse && _frame.Pixels(world, depth) < FrameView.TINY_PIXELS;

    private bool Unseen(in Matrix4x4 world, float depth) => Coarse && _frame.Pixels(world, depth) < FrameView.UNSEEN_PIXELS;

    public void Dispose()
    {
        Batches.Dispose();
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId != 0 && !(i == (int)MeshShape.Capsule))
            {
                Raylib.UnloadMesh(_meshes[i]);
            }
        }
    }
}
