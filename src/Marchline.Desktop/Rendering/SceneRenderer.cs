using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using EColor = Marchline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// Draws a world: the sky, every mesh renderer as instanced low-segment meshes (figures posed from their
/// animators), particles as soft billboards, world labels projected into the 2D pass, then the UI tree.
/// Also renders a camera into a picture for the shop. With <see cref="Naive"/> the same parts go through
/// raylib's per-primitive shape calls instead, as a yardstick. Nothing is allocated per frame once warm.
/// </summary>
public sealed class SceneRenderer : IRenderBackend, IDisposable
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
    private const float LOW_DETAIL_PIXELS = 28f;

    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));
    private static readonly EColor DefaultSkyTop = new(0.42f, 0.69f, 0.95f);
    private static readonly EColor DefaultSkyBottom = new(0.80f, 0.91f, 0.99f);

    private readonly World _world;
    private readonly SceneShader _shader;
    private readonly Mesh[] _meshes;
    private readonly InstanceBatches _batches;
    private readonly UIRenderer _ui;
    // one rig per depth of figures inside figures, rebuilt for each figure as it is drawn
    private readonly List<ModelRig> _rigs = [];
    private int _rigDepth;
    private readonly List<ParticleEmitter> _emitters = new(256);
    private readonly List<WorldLabel> _labels = new(256);
    private LabelSlot[] _labelOrder = new LabelSlot[128];
    private Texture2D _dot;
    private Camera? _camera;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Vector3 _eye;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Vector3 _cameraForward;
    private float _tanHalfFov;
    private float _tanX;
    private float _cosX;
    private float _cosY;
    private float _near;
    private float _fogEnd;
    private const float FOG_END = 170f;
    private float _far;
    private int _viewWidth;
    private int _viewHeight;
    private int _frame;
    private bool _disposed;
    private RenderTexture2D _snapshotTarget;

    private struct LabelSlot
    {
        public WorldLabel Label;
        public Vector3 Position;
        public float Depth;
    }

    public SceneRenderer(World world, string contentRoot)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        Font = GameFont.Load(contentRoot);
        _shader = new SceneShader();
        _meshes = new Mesh[ShadowDisc + 1];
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
        _batches = new InstanceBatches(_meshes, _shader);
        for (int shape = 0; shape < ShapeCount; shape++)
        {
            _batches.Reserve(shape);
        }
        _batches.Reserve(SphereLow);
        _batches.Reserve(CylinderLow);
        _batches.Reserve(ConeLow);
        _batches.Reserve(ShadowDisc);
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.55f, RColor.White, new RColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _ui = new UIRenderer(Font, contentRoot);
        world.UI.TextMeasurer = Font;
        world.RenderBackend = this;
    }

    public GameFont Font { get; }

    /// <summary>Draw with raylib's per-primitive shape calls (DrawCube, DrawSphere, …) instead of instanced meshes.</summary>
    public bool Naive { get; set; }

    /// <summary>Parts drawn in the last frame (each capsule counts as its three pieces).</summary>
    public int LastPartCount { get; private set; }

    public int LastLabelCount { get; private set; }

    public int LastParticleCount { get; private set; }

    /// <summary>Draws the world into the portrait view (call between the frame's begin and end, as the window's draw step).</summary>
    public void Draw(PortraitView view)
    {
        if (_disposed || view.Width <= 0 || view.Height <= 0)
        {
            return;
        }
        _frame++;
        var camera = _world.MainCamera;
        if (camera is null || Naive)
        {
            DrawSky(view, camera);
        }
        if (camera is not null)
        {
            int fbHeight = Raylib.GetRenderHeight();
            float k = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
            Begin3D(camera, (int)(view.X * k), (int)(fbHeight - (view.Y + view.Height) * k), (int)(view.Width * k), (int)(view.Height * k), view.Width, view.Height);
            DrawWorld(camera, dome: !Naive);
            DrawLabels();
            End3D();
        }
        else
        {
            LastPartCount = 0;
            LastLabelCount = 0;
        }
        _ui.Draw(_world, view);
    }

    // The sky as a dome around the camera: from the top colour overhead to the second colour at the horizon,
    // and the ground's colour below the horizon where no scenery is.
    private void DrawSky(PortraitView view, Camera? camera)
    {
        var sky = _world.Sky;
        var top = ToRaylib(sky?.Color ?? DefaultSkyTop);
        var horizonColour = sky?.SecondaryColor ?? DefaultSkyBottom;
        var horizon = ToRaylib(horizonColour);
        float y = view.Height;
        if (camera is not null)
        {
            y = HorizonY(camera, view.Height);
        }
        int h = Math.Clamp((int)MathF.Round(y), 0, view.Height);
        if (h > 0)
        {
            // the gradient spans the sky from the top of a tall view down to the horizon
            Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, h, top, horizon);
        }
        if (h < view.Height)
        {
            // at the horizon the ground is lost in the fog's colour, as the far road is
            var ground = ToRaylib(EColor.Lerp(Ground, horizonColour, 0.2f));
            Raylib.DrawRectangleGradientV(view.X, view.Y + h, view.Width, view.Height - h, horizon, ground);
        }
    }

    private static readonly EColor Ground = new(0.40f, 0.64f, 0.32f);

    // The same dome drawn in the 3D pass after the opaque parts, far away and tested against their depth,
    // so only the pixels that nothing covers are shaded (the road and the ground cover most of the view).
    private void DrawDome()
    {
        var sky = _world.Sky;
        var top = ToRaylib(sky?.Color ?? DefaultSkyTop);
        var horizonColour = sky?.SecondaryColor ?? DefaultSkyBottom;
        var horizon = ToRaylib(horizonColour);
        var ground = ToRaylib(EColor.Lerp(Ground, horizonColour, 0.2f));
        float d = _far * 0.9f;
        float h = d * _tanHalfFov;
        float w = h * _viewWidth / Math.Max(1, _viewHeight);
        float pitch = MathF.Asin(Math.Clamp(_cameraForward.Y, -1f, 1f));
        float yh = Math.Clamp(-MathF.Tan(pitch) / _tanHalfFov, -1f, 1f) * h;
        var centre = _eye + _cameraForward * d;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        if (yh < h)
        {
            DomeVertex(centre, -w, yh, horizon);
            DomeVertex(centre, w, yh, horizon);
            DomeVertex(centre, w, h, top);
            DomeVertex(centre, -w, h, top);
        }
        if (yh > -h)
        {
            DomeVertex(centre, -w, -h, ground);
            DomeVertex(centre, w, -h, ground);
            DomeVertex(centre, w, yh, horizon);
            DomeVertex(centre, -w, yh, horizon);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DomeVertex(Vector3 centre, float x, float y, RColor c)
    {
        var p = centre + _cameraRight * x + _cameraUp * y;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // Where the horizon crosses the view, in pixels from its top (the camera's roll is not drawn).
    private static float HorizonY(Camera camera, int viewHeight)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Node.Rotation);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        // a direction level with the eye sits -tan(pitch) / tan(half fov) from the centre, in half heights
        float offset = -MathF.Tan(pitch) / tan;
        return (1f - offset) * 0.5f * viewHeight;
    }
    // ---------- the 3D pass ----------

    private void Begin3D(Camera camera, int x, int y, int width, int height, int viewWidth, int viewHeight)
    {
        _camera = camera;
        _viewWidth = viewWidth;
        _viewHeight = viewHeight;
        var node = camera.Node;
        var rotation = node.Rotation;
        var position = node.Position + camera.ShakeOffset;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        _eye = DrawSpace.Point(position);
        _cameraRight = DrawSpace.Point(Vector3.Transform(Vector3.UnitX, rotation));
        _cameraForward = DrawSpace.Point(forward);
        _cameraUp = DrawSpace.Point(up);
        _tanHalfFov = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        _view = Raymath.MatrixLookAt(_eye, DrawSpace.Point(position + forward), _cameraUp);
        float near = Math.Max(0.01f, camera.Near);
        float far = Math.Max(near + 1f, camera.Far);
        _near = near;
        _far = far;
        _tanX = _tanHalfFov * viewWidth / Math.Max(1, viewHeight);
        _cosX = 1f / MathF.Sqrt(1f + _tanX * _tanX);
        _cosY = 1f / MathF.Sqrt(1f + _tanHalfFov * _tanHalfFov);
        _projection = Raymath.MatrixPerspective(camera.FieldOfView * MathUtil.Deg2Rad, viewWidth / (double)Math.Max(1, viewHeight), near, far);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_view);
        Rlgl.EnableDepthTest();

        var fog = _world.Sky?.SecondaryColor ?? DefaultSkyBottom;
        float fogEnd = Math.Min(far, FOG_END);
        _fogEnd = fogEnd;
        _shader.SetFrame(DrawSpace.Point(SunDirection), _eye, new Vector3(fog.R, fog.G, fog.B), fogEnd * 0.4f, fogEnd);
    }

    // The projection was pushed as raylib's own 3D mode pushes it, so its end restores the 2D state (with
    // the screen's scale on a dense display); the viewport is the whole window's again.
    private static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawWorld(Camera camera, bool dome)
    {
        _batches.Begin();
        _emitters.Clear();
        _labels.Clear();
        var roots = _world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy)
            {
                Walk(root, camera, Matrix4x4.Identity, false);
            }
        }
        LastPartCount = _batches.PartCount;
        if (Naive)
        {
            DrawNaive();
        }
        else
        {
            var viewProjection = Raymath.MatrixMultiply(_view, _projection);
            _batches.DrawOpaque(viewProjection);
            if (dome)
            {
                DrawDome();
            }
            _batches.DrawSeeThrough(viewProjection);
        }
        DrawParticles();
    }

    // Gathers what the node and its subtree draw. Figures under an animator carry a correction: the pose's
    // movement, in the animated node's space, applied after the engine's own world transform.
    private void Walk(Node node, Camera camera, Matrix4x4 correction, bool corrected)
    {
        var components = node.Components;
        Animator? animator = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas:
                    return;
                case MeshRenderer r when r.IsDrawn && camera.DrawsLayer(node.Layer):
                    AddPart(r, correction, corrected);
                    break;
                case WorldLabel l when l.IsDrawn && camera.DrawsLayer(node.Layer):
                    _labels.Add(l);
                    break;
                case ParticleEmitter e when e.IsDrawn && camera.DrawsLayer(node.Layer):
                    _emitters.Add(e);
                    break;
                case Animator a when a.IsActiveAndEnabled && a.CurrentState is not null:
                    animator = a;
                    break;
            }
        }
        var children = node.Children;
        if (animator is null)
        {
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].ActiveSelf)
                {
                    Walk(children[i], camera, correction, corrected);
                }
            }
            return;
        }

        var toWorld = node.LocalToWorld;
        // a figure well out of sight is passed over whole (a boss stands some six units tall)
        float scale = MathF.Sqrt(MathF.Max(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).LengthSquared(), new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).LengthSquared()));
        if (BallOutOfView(toWorld.Translation, 6f * scale))
        {
            return;
        }
        var pose = Pose(animator);
        if (_rigDepth == _rigs.Count)
        {
            _rigs.Add(new ModelRig());
        }
        var rig = _rigs[_rigDepth++];
        rig.Build(node);
        if (rig.IsFigure)
        {
            AddShadow(toWorld, rig, corrected ? correction : Matrix4x4.Identity);
        }
        Matrix4x4.Invert(toWorld, out var toModel);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }
            var c = toModel * rig.Motion(i, pose) * toWorld;
            Walk(child, camera, corrected ? c * correction : c, true);
        }
        _rigDepth--;
    }

    private static readonly RColor ShadowColour = new(0, 0, 0, 56);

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
        _batches.Add(ShadowDisc, ShadowColour, DrawSpace.Transform(disc), Vector3.Distance(DrawSpace.Point(at), _eye) + 0.5f);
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
        var colour = ToRaylib(r.DrawColor);
        if (colour.A == 0 || OutOfView(world))
        {
            return;
        }
        float depth = Vector3.Distance(DrawSpace.Point(world.Translation), _eye);
        var shape = r.Shape;
        if (shape == MeshShape.Capsule)
        {
            AddCapsule(r, colour, depth, corrected ? correction : Matrix4x4.Identity);
            return;
        }
        int mesh = (int)shape;
        if (shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Cone && IsSmall(world, depth))
        {
            mesh = shape == MeshShape.Sphere ? SphereLow : shape == MeshShape.Cylinder ? CylinderLow : ConeLow;
        }
        else if (shape == MeshShape.Torus)
        {
            // the tube keeps its own thickness: pick the ring built for this tube share, scaled evenly in y
            var size = r.Size;
            float across = Math.Max(1e-4f, size.X);
            int step = Math.Clamp((int)MathF.Round(size.Y / across * TORUS_STEPS), 1, TORUS_STEPS - 1);
            mesh = TorusMesh(step, IsSmall(r.WorldMatrix, depth));
            world = Matrix4x4.CreateScale(size.X, size.X, size.Z) * Matrix4x4.CreateFromQuaternion(r.Rotation)
                * Matrix4x4.CreateTranslation(r.Offset) * r.Node.LocalToWorld;
            if (corrected)
            {
                world *= correction;
            }
        }
        _batches.Add(mesh, colour, DrawSpace.Transform(world), depth);
    }

    // The part's bounding ball lies wholly outside the view (most of a long road is behind the camera or
    // beyond the frame); a part is the unit box under its transform, so the ball holds its corners.
    private bool OutOfView(in Matrix4x4 world)
    {
        float radius = 0.5f * MathF.Sqrt(new Vector3(world.M11, world.M12, world.M13).LengthSquared()
            + new Vector3(world.M21, world.M22, world.M23).LengthSquared() + new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        return BallOutOfView(world.Translation, radius);
    }

    // A ball (centre in the game's space) lies wholly outside the view or past the fog.
    private bool BallOutOfView(Vector3 centre, float radius)
    {
        var p = DrawSpace.Point(centre);
        ref readonly var v = ref _view;
        float x = v.M11 * p.X + v.M12 * p.Y + v.M13 * p.Z + v.M14;
        float y = v.M21 * p.X + v.M22 * p.Y + v.M23 * p.Z + v.M24;
        float depth = -(v.M31 * p.X + v.M32 * p.Y + v.M33 * p.Z + v.M34);
        // beyond the fog's end a part is the colour of the horizon behind it: it need not be drawn
        if (depth + radius < _near || depth - radius > _far || depth - radius > _fogEnd)
        {
            return true;
        }
        return (MathF.Abs(x) - _tanX * depth) * _cosX > radius || (MathF.Abs(y) - _tanHalfFov * depth) * _cosY > radius;
    }

    // The part's largest extent on screen is under a few dozen pixels.
    private bool IsSmall(in Matrix4x4 world, float depth)
    {
        float extent = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        float pixels = MathF.Sqrt(extent) * _viewHeight / (2f * _tanHalfFov * MathF.Max(depth, 0.01f));
        return pixels < LOW_DETAIL_PIXELS;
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
        if (body > 0f)
        {
            _batches.Add(IsSmall(cylinder, depth) ? CylinderLow : (int)MeshShape.Cylinder, colour, DrawSpace.Transform(cylinder), depth);
        }
        var ball = Matrix4x4.CreateScale(diameter, diameter, size.Z);
        var top = ball * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * placement;
        int sphere = IsSmall(top, depth) ? SphereLow : (int)MeshShape.Sphere;
        _batches.Add(sphere, colour, DrawSpace.Transform(top), depth);
        _batches.Add(sphere, colour, DrawSpace.Transform(ball * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * placement), depth);
    }

    // The yardstick: every part through raylib's own shape calls, each with its transform pushed.
    private void DrawNaive()
    {
        DrawNaive(_batches.Opaque);
        DrawNaive(_batches.SeeThrough);
    }

    private void DrawNaive(ReadOnlySpan<InstanceBatches.Batch> batches)
    {
        foreach (var batch in batches)
        {
            var shape = batch.Mesh < ShapeCount ? (MeshShape)batch.Mesh
                : batch.Mesh == SphereLow ? MeshShape.Sphere
                : batch.Mesh == CylinderLow ? MeshShape.Cylinder
                : batch.Mesh == ConeLow ? MeshShape.Cone
                : batch.Mesh == ShadowDisc ? MeshShape.Plane
                : MeshShape.Torus;
            for (int i = 0; i < batch.Count; i++)
            {
                ref var part = ref batch.Parts[i];
                var c = part.Color * 255f;
                var colour = new RColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(part.Transform));
                switch (shape)
                {
                    case MeshShape.Sphere:
                        Raylib.DrawSphere(Vector3.Zero, 0.5f, colour);
                        break;
                    case MeshShape.Cylinder:
                    case MeshShape.Capsule:
                        Raylib.DrawCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f, 1f, 16, colour);
                        break;
                    case MeshShape.Cone:
                        Raylib.DrawCylinder(new Vector3(0f, -0.5f, 0f), 0f, 0.5f, 1f, 16, colour);
                        break;
                    case MeshShape.Plane:
                        Raylib.DrawPlane(Vector3.Zero, Vector2.One, colour);
                        break;
                    case MeshShape.Torus:
                        Raylib.DrawCylinderWires(new Vector3(0f, -0.05f, 0f), 0.5f, 0.5f, 0.1f, 16, colour);
                        break;
                    case MeshShape.Quad:
                        Raylib.DrawCube(Vector3.Zero, 1f, 1f, 0.001f, colour);
                        break;
                    default:
                        Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, colour);
                        break;
                }
                Rlgl.PopMatrix();
            }
        }
    }

    private void DrawParticles()
    {
        int count = 0;
        if (_emitters.Count == 0)
        {
            LastParticleCount = 0;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var e in _emitters)
        {
            var toWorld = e.WorldSpace ? Matrix4x4.Identity : e.Node.LocalToWorld;
            float scale = e.WorldSpace ? 1f : e.Node.LossyScale.X;
            foreach (ref readonly var p in e.Particles)
            {
                if (p.Color.A <= 0.004f || p.Size <= 0f)
                {
                    continue;
                }
                var centre = DrawSpace.Point(e.WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld));
                // a soft dot fades to its edge, so it is drawn a little larger than the particle
                float half = p.Size * scale * 0.75f;
                var right = _cameraRight * half;
                var up = _cameraUp * half;
                var c = ToRaylib(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex3f(centre.X - right.X + up.X, centre.Y - right.Y + up.Y, centre.Z - right.Z + up.Z);
                Rlgl.TexCoord2f(0f, 1f);
                Rlgl.Vertex3f(centre.X - right.X - up.X, centre.Y - right.Y - up.Y, centre.Z - right.Z - up.Z);
                Rlgl.TexCoord2f(1f, 1f);
                Rlgl.Vertex3f(centre.X + right.X - up.X, centre.Y + right.Y - up.Y, centre.Z + right.Z - up.Z);
                Rlgl.TexCoord2f(1f, 0f);
                Rlgl.Vertex3f(centre.X + right.X + up.X, centre.Y + right.Y + up.Y, centre.Z + right.Z + up.Z);
                count++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        LastParticleCount = count;
    }

    // ---------- labels, after the 3D pass ----------

    /// <summary>A drawing-space point in view pixels, with its distance ahead of the camera (0 or less: behind).</summary>
    private Vector3 Project(Vector3 p)
    {
        // raylib's matrices act on column vectors: row r is (Mr1, Mr2, Mr3, Mr4)
        ref readonly var v = ref _view;
        float x = v.M11 * p.X + v.M12 * p.Y + v.M13 * p.Z + v.M14;
        float y = v.M21 * p.X + v.M22 * p.Y + v.M23 * p.Z + v.M24;
        float z = v.M31 * p.X + v.M32 * p.Y + v.M33 * p.Z + v.M34;
        float depth = -z;
        if (depth <= 1e-3f)
        {
            return new Vector3(0f, 0f, depth);
        }
        float aspect = _viewWidth / (float)Math.Max(1, _viewHeight);
        float ndcX = x / (depth * _tanHalfFov * aspect);
        float ndcY = y / (depth * _tanHalfFov);
        return new Vector3((ndcX + 1f) * 0.5f * _viewWidth, (1f - ndcY) * 0.5f * _viewHeight, depth);
    }

    // Labels are drawn in the 3D pass as flat text facing the camera (or along their node when not
    // billboarded), tested against the scene's depth, far ones first.
    private void DrawLabels()
    {
        int n = 0;
        float near = _camera?.Near ?? 0.3f;
        float pixelsPerUnitAtOne = _viewHeight / (2f * _tanHalfFov);
        foreach (var label in _labels)
        {
            var at = DrawSpace.Point(label.WorldPosition);
            var s = Project(at);
            // off screen, behind the camera, or too small to read
            if (s.Z <= near || s.X < -_viewWidth * 0.5f || s.X > _viewWidth * 1.5f || s.Y < -_viewHeight * 0.3f || s.Y > _viewHeight * 1.3f
                || label.Size * pixelsPerUnitAtOne / s.Z < 4f)
            {
                continue;
            }
            if (n == _labelOrder.Length)
            {
                Array.Resize(ref _labelOrder, n * 2);
            }
            _labelOrder[n++] = new LabelSlot { Label = label, Position = at, Depth = s.Z };
        }
        _labelOrder.AsSpan(0, n).Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < n; i++)
        {
            ref var slot = ref _labelOrder[i];
            var label = slot.Label;
            Vector3 right = _cameraRight;
            Vector3 up = _cameraUp;
            if (!label.Billboard)
            {
                var rotation = label.Node.Rotation;
                right = DrawSpace.Point(Vector3.Transform(Vector3.UnitX, rotation));
                up = DrawSpace.Point(Vector3.Transform(Vector3.UnitY, rotation));
            }
            // moved along the line of sight towards the eye (and shrunk to keep its size on screen), so text on
            // a face or a turned sign is not buried in the thing it is written on, yet what stands in front hides it
            var toEye = _eye - slot.Position;
            float distance = toEye.Length();
            float lift = MathF.Min(label.Size * 0.9f, distance * 0.5f);
            var at = slot.Position + toEye * (lift / distance);
            float height = label.Size * (distance - lift) / distance;
            if (label.OutlineWidth > 0f)
            {
                Font.DrawInWorld(label.Text, at, right, up, height, ToRaylib(label.OutlineColor), outline: true);
            }
            Font.DrawInWorld(label.Text, at, right, up, height, ToRaylib(label.Color), outline: false);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        LastLabelCount = n;
        Array.Clear(_labelOrder, 0, n);
    }

    // ---------- pictures by camera ----------

    /// <summary>Renders <paramref name="camera"/> once into a picture (RGBA rows from the top), for the shop's previews.</summary>
    public unsafe Picture RenderCamera(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (width <= 0 || height <= 0 || _disposed)
        {
            return new Picture($"snapshot:{camera.Node.Name}") { Width = Math.Max(width, 0), Height = Math.Max(height, 0) };
        }
        if (_snapshotTarget.Id == 0 || _snapshotTarget.Texture.Width != width || _snapshotTarget.Texture.Height != height)
        {
            if (_snapshotTarget.Id != 0)
            {
                Raylib.UnloadRenderTexture(_snapshotTarget);
            }
            _snapshotTarget = Raylib.LoadRenderTexture(width, height);
        }
        var savedLabels = LastLabelCount;
        Raylib.BeginTextureMode(_snapshotTarget);
        Raylib.ClearBackground(ToRaylib(camera.ClearColor));
        Begin3D(camera, 0, 0, width, height, width, height);
        DrawWorld(camera, dome: false);
        End3D();
        Raylib.EndTextureMode();
        LastLabelCount = savedLabels;

        // a render texture reads back bottom row first
        Image image = Raylib.LoadImageFromTexture(_snapshotTarget.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new byte[width * height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        return new Picture($"snapshot:{camera.Node.Name}") { Width = width, Height = height, Pixels = pixels };
    }

    internal static RColor ToRaylib(EColor c) => new(
        (byte)(MathUtil.Clamp01(c.R) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.G) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.B) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.A) * 255f + 0.5f));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_world.RenderBackend == this)
        {
            _world.RenderBackend = null;
        }
        _ui.Dispose();
        _batches.Dispose();
        Font.Dispose();
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId != 0 && !(i == (int)MeshShape.Capsule))
            {
                Raylib.UnloadMesh(_meshes[i]);
            }
        }
        Raylib.UnloadTexture(_dot);
        if (_snapshotTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_snapshotTarget);
        }
        _shader.Dispose();
    }
}
