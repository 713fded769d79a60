using System.Diagnostics;
using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// Draws a world in passes over one shared <see cref="FrameView"/> of the main camera: the parts (<see cref="MeshPass"/>:
/// the walk with culling and shadows, instanced), the sky as a dome behind them (<see cref="SkyPass"/>),
/// particles (<see cref="ParticlePass"/>) and world labels (<see cref="LabelPass"/>), then the UI tree. Also
/// renders a camera into a picture for the shop (<see cref="SnapshotPass"/>), the live previews of cameras that
/// draw into a picture every frame (<see cref="PreviewPass"/>, before the rest) and the icon pictures on first
/// use (<see cref="IconPass"/>). With <see cref="Naive"/> the parts go
/// through raylib's per-primitive shape calls instead (<see cref="NaivePass"/>), as a yardstick. Nothing is
/// allocated per frame once warm.
/// </summary>
public sealed class SceneRenderer : IRenderBackend, IPictureTextures, IDisposable
{
    // the main view's opaque parts go to the driver in pieces of about this many triangles (see InstanceBatches)
    private const int FLUSH_TRIANGLES = 3000;

    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));

    private readonly World _world;
    private readonly SceneShader _shader;
    private readonly FlatShader _flat;
    private readonly FrameView _frame = new();
    private readonly SkyPass _sky;
    private readonly MeshPass _meshes;
    private readonly ParticlePass _particles;
    private readonly LabelPass _labels;
    private readonly SnapshotPass _snapshots = new();
    private readonly Action<Camera, int, int> _drawSnapshot;
    private readonly PreviewPass _previews;
    private readonly Action<Camera, InstanceBatches, int, int> _drawPreview;
    private readonly IconPass _icons;
    private InstanceBatches? _iconBatches;
    private readonly UIRenderer _ui;
    private bool _disposed;

    /// <param name="font">The font made ready while the window opened; read from <paramref name="contentRoot"/> now when null.</param>
    public SceneRenderer(World world, string contentRoot, Task<GameFont.Prepared>? font = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        Font = font is null ? GameFont.Load(contentRoot) : GameFont.Load(font.GetAwaiter().GetResult());
        _shader = new SceneShader();
        _flat = new FlatShader();
        _sky = new SkyPass(world, _flat);
        _meshes = new MeshPass(_shader);
        _particles = new ParticlePass();
        _labels = new LabelPass(Font);
        _drawSnapshot = DrawSnapshot;
        _previews = new PreviewPass(_meshes, _shader);
        _drawPreview = DrawPreview;
        _icons = new IconPass(world, DrawIcon);
        _ui = new UIRenderer(Font, contentRoot, this, _flat);
        world.UI.TextMeasurer = Font;
        world.RenderBackend = this;
    }

    public GameFont Font { get; }

    /// <summary>Draw with raylib's per-primitive shape calls (DrawCube, DrawSphere, …) instead of instanced meshes.</summary>
    public bool Naive { get; set; }

    /// <summary>
    /// Draw only the sky, the world labels and the UI: the floor no 3D work can beat, the yardstick's other end.
    /// </summary>
    public bool Floor { get; set; }

    /// <summary>Draw nothing at all: the window's clear and present alone, what the machine allows a frame.</summary>
    public bool Empty { get; set; }

    /// <summary>The levers the drawing uses (all by default; a benchmark turns one off to measure what it buys).</summary>
    public RenderLevers Levers
    {
        get => (_meshes.Coarse ? RenderLevers.CoarseParts : RenderLevers.None) | (_sky.Flat ? RenderLevers.FlatSky : RenderLevers.None)
            | (_ui.Flat ? RenderLevers.FlatUi : RenderLevers.None) | (_earlyFlush ? RenderLevers.EarlyFlush : RenderLevers.None)
            | (_unblended ? RenderLevers.Unblended : RenderLevers.None) | (_keepDepth ? RenderLevers.KeptDepth : RenderLevers.None)
            | (_meshes.Rigs.Kept ? RenderLevers.KeptRigs : RenderLevers.None) | _windowLevers;
        set
        {
            _keepDepth = (value & RenderLevers.KeptDepth) != 0;
            if (_window is not null)
            {
                _window.DepthKept = _keepDepth && _canTurnDepth;
            }
            // the window's own saving: kept here for whoever sets the window up (see GameWindow.ViewPainted)
            _windowLevers = value & RenderLevers.DepthOnlyClear;
            _earlyFlush = (value & RenderLevers.EarlyFlush) != 0;
            _meshes.Coarse = (value & RenderLevers.CoarseParts) != 0;
            _meshes.Rigs.Kept = (value & RenderLevers.KeptRigs) != 0;
            _unblended = (value & RenderLevers.Unblended) != 0;
            _sky.Flat = (value & RenderLevers.FlatSky) != 0;
            _ui.Flat = (value & RenderLevers.FlatUi) != 0;
        }
    }

    private RenderLevers _windowLevers = RenderLevers.DepthOnlyClear;
    private bool _unblended = true;
    private bool _keepDepth = true;

    // the window this renderer paints the view of, which tells whether a frame began with the depth cleared
    private GameWindow? _window;
    private bool _canTurnDepth;

    private readonly ViewDepth _depth = new();

    /// <summary>
    /// Paints <paramref name="window"/>'s portrait view whole each frame, its live previews drawn ahead of the
    /// frame: the window then clears nothing inside the view, and this renderer keeps the view's depth.
    /// </summary>
    public void PaintInto(GameWindow window)
    {
        _window = window;
        _canTurnDepth = GlCalls.CanTurnDepth;
        window.Offscreen = DrawOffscreen;
        window.ViewPainted = true;
        window.DepthKept = _keepDepth && _canTurnDepth;
    }
    private bool _earlyFlush = true;

    /// <summary>The figures' rigs the walks keep.</summary>
    internal FigureRigs Rigs => _meshes.Rigs;

    /// <summary>Parts drawn in the last frame (each capsule counts as its three pieces).</summary>
    public int LastPartCount { get; private set; }

    public int LastLabelCount { get; private set; }

    public int LastParticleCount { get; private set; }

    /// <summary>GL draw calls and vertices of the last frame's passes (counted only while a <see cref="DrawCounter"/> is installed).</summary>
    internal DrawTally LastMeshDraws { get; private set; }

    internal DrawTally LastParticleDraws { get; private set; }

    internal DrawTally LastLabelDraws { get; private set; }

    internal DrawTally LastPreviewDraws { get; private set; }

    /// <summary>Draws the world into the portrait view (call between the frame's begin and end, as the window's draw step).</summary>
    public void Draw(PortraitView view)
    {
        if (view.Width <= 0 || view.Height <= 0)
        {
            return;
        }
        if (_disposed)
        {
            // the window clears no colours inside the view: it is this drawing's to paint
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        if (Empty)
        {
            _offscreenDrawn = false;
            LastSceneSeconds = 0;
            LastSteps = default;
            return;
        }
        if (!_offscreenDrawn)
        {
            long previews = Stopwatch.GetTimestamp();
            var before = DrawTally.Now;
            _previews.DrawAll(_world, view, _drawPreview);
            LastPreviewDraws = DrawTally.Now - before;
            LastPreviewSeconds = Stopwatch.GetElapsedTime(previews).TotalSeconds;
        }
        _offscreenDrawn = false;
        bool halves = _window is not null && _canTurnDepth;
        bool samples = _window is { Sampled: true };
        _depth.Begin(!halves || _window!.DepthCleared, (view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), samples));
        // With samples every pixel costs the driver four, and blending reads them all first: the opaque parts
        // and the sky go unblended then. Without, the state switches cost more than the reads. Handing the parts
        // over in pieces pays only without samples: with them, each piece costs the raster threads more than
        // the head start gives back (measured both ways).
        _sky.Unblended = _meshes.Batches.OpaqueUnblended = _unblended && samples;
        _meshes.Batches.FlushTriangles = _earlyFlush && !samples ? FLUSH_TRIANGLES : 0;
        var camera = _world.MainCamera;
        if (camera is null || Naive || Floor)
        {
            _sky.DrawBackdrop(view, camera);
        }
        if (camera is not null)
        {
            int fbHeight = Raylib.GetRenderHeight();
            float k = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
            long scene = Stopwatch.GetTimestamp();
            var depth = _depth.Pass(halves, Naive);
            if (depth.Clear)
            {
                // inside the view only (the window's scissor): rare, so the driver's slower partial clear will do
                GlCalls.ClearDepth();
            }
            if (depth.Half)
            {
                GlCalls.DepthHalf(true, depth.Reversed);
            }
            Begin3D(camera, (int)(view.X * k), (int)(fbHeight - (view.Y + view.Height) * k), (int)(view.Width * k), (int)(view.Height * k), view.Width, view.Height);
            if (Floor)
            {
                LastSteps = default;
                // the labels alone: what the floor draws of the world needs no parts gathered or posed
                _meshes.GatherLabels(_world, _frame, _labels.Labels);
                LastParticleCount = 0;
                LastMeshDraws = default;
                LastParticleDraws = default;
            }
            else
            {
                LastParticleCount = DrawParts(_meshes.Batches, dome: !Naive, labels: true, main: true, domeDepth: depth.Half);
            }
            LastPartCount = Floor ? 0 : _meshes.Batches.PartCount;
            var labels = DrawTally.Now;
            long labelsFrom = ThreadCpu.Nanoseconds();
            LastLabelCount = _labels.Draw(_frame);
            LastSteps = LastSteps with { Labels = ThreadCpu.Nanoseconds() - labelsFrom };
            LastLabelDraws = DrawTally.Now - labels;
            End3D();
            if (depth.Half)
            {
                GlCalls.DepthHalf(false, false);
            }
            // the floor only tests the depth; a full frame writes all of it
            _depth.Passed(depth, wroteAll: !Floor);
            LastSceneSeconds = Stopwatch.GetElapsedTime(scene).TotalSeconds;
        }
        else
        {
            LastPartCount = 0;
            LastLabelCount = 0;
        }
        _ui.Draw(_world, view);
    }

    // ---------- the 3D pass ----------

    // Looks through the camera at a viewport of the target (x, y, width, height in its pixels) showing a view of
    // viewWidth × viewHeight logical pixels, and sets the shader's light and fog for it.
    private void Begin3D(Camera camera, int x, int y, int width, int height, int viewWidth, int viewHeight)
    {
        _frame.Set(camera, viewWidth, viewHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_frame.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_frame.View);
        Rlgl.EnableDepthTest();

        var fog = _sky.Horizon;
        float fogEnd = _frame.FogEnd;
        _shader.SetFrame(DrawSpace.Point(SunDirection), _frame.Eye, new Vector3(fog.R, fog.G, fog.B), fogEnd * 0.4f, fogEnd);
    }

    // The projection was pushed as raylib's own 3D mode pushes it, so its end restores the 2D state (with
    // the screen's scale on a dense display); the viewport is the whole window's again.
    private static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // The parts the frame's camera sees, gathered into the batches and drawn (with the sky's dome between the
    // opaque and the see-through ones), then the particles; returns the particles drawn.
    private int DrawParts(InstanceBatches batches, bool dome, bool labels, World? world = null, bool main = false, bool domeDepth = false)
    {
        long t0 = ThreadCpu.Nanoseconds();
        _meshes.Gather(world ?? _world, _frame, batches, labels ? _labels.Labels : null, _particles.Emitters);
        long t1 = ThreadCpu.Nanoseconds(), t2 = t1, t3 = t1;
        var meshes = DrawTally.Now;
        if (Naive)
        {
            NaivePass.Draw(batches);
            t2 = t3 = ThreadCpu.Nanoseconds();
        }
        else
        {
            var viewProjection = _frame.ViewProjection;
            batches.DrawOpaque(viewProjection);
            t2 = ThreadCpu.Nanoseconds();
            if (dome)
            {
                _sky.DrawDome(_frame, domeDepth);
            }
            t3 = ThreadCpu.Nanoseconds();
            batches.DrawSeeThrough(viewProjection);
        }
        long t4 = ThreadCpu.Nanoseconds();
        var particles = DrawTally.Now;
        int drawn = _particles.Draw(_frame);
        if (main)
        {
            LastMeshDraws = particles - meshes;
            LastParticleDraws = DrawTally.Now - particles;
            LastSteps = new PassSteps(t1 - t0, t2 - t1, t3 - t2, t4 - t3, ThreadCpu.Nanoseconds() - t4, 0);
        }
        return drawn;
    }

    // ---------- pictures by camera ----------

    /// <summary>Renders <paramref name="camera"/> once into a picture (RGBA rows from the top), for the shop's previews.</summary>
    public Picture RenderCamera(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (width <= 0 || height <= 0 || _disposed)
        {
            return new Picture($"snapshot:{camera.Node.Name}") { Width = Math.Max(width, 0), Height = Math.Max(height, 0) };
        }
        return _snapshots.Render(camera, width, height, _drawSnapshot);
    }

    private void DrawSnapshot(Camera camera, int width, int height)
    {
        Begin3D(camera, 0, 0, width, height, width, height);
        DrawParts(_meshes.Batches, dome: false, labels: false);
        End3D();
    }

    // A live preview into its texture (bound by the preview pass): its own layers on its clear colour.
    private void DrawPreview(Camera camera, InstanceBatches batches, int width, int height)
    {
        Begin3D(camera, 0, 0, width, height, width, height);
        DrawParts(batches, dome: false, labels: false);
        End3D();
    }

    // An icon's model on its own stage, into the icon's texture (bound by the icon pass).
    private void DrawIcon(Camera camera, World stage, int width, int height)
    {
        _iconBatches ??= _meshes.NewBatches(_shader);
        Begin3D(camera, 0, 0, width, height, width, height);
        DrawParts(_iconBatches, dome: false, labels: false, stage);
        End3D();
    }

    private bool _offscreenDrawn;

    /// <summary>
    /// Draws the live previews into their textures ahead of the frame (the window's <see cref="GameWindow.Offscreen"/>
    /// step), so the frame itself draws only into the window; otherwise <see cref="Draw"/> draws them first.
    /// </summary>
    public void DrawOffscreen()
    {
        if (_disposed)
        {
            return;
        }
        long previews = Stopwatch.GetTimestamp();
        var before = DrawTally.Now;
        _previews.DrawAll(_world, null, _drawPreview);
        LastPreviewDraws = DrawTally.Now - before;
        LastPreviewSeconds = Stopwatch.GetElapsedTime(previews).TotalSeconds;
        _offscreenDrawn = true;
    }

    /// <summary>Seconds the main thread spent on the last frame's main 3D pass (the driver's share on this thread included).</summary>
    public double LastSceneSeconds { get; private set; }

    /// <summary>The main thread's processor time in each step of the last frame's main 3D pass.</summary>
    internal PassSteps LastSteps { get; private set; }

    /// <summary>Seconds the main thread spent drawing the last frame's live previews.</summary>
    public double LastPreviewSeconds { get; private set; }

    /// <summary>Previews drawn in the last frame.</summary>
    public int LastPreviewCount => _previews.LastCount;

    // The textures the renderer keeps for pictures without a file of their own: live previews and icons.
    bool IPictureTextures.TryGet(Picture picture, out Texture2D texture, out bool madeNow)
    {
        madeNow = false;
        if (picture.IsRenderTarget)
        {
            return _previews.TryGet(picture, out texture);
        }
        return _icons.TryGet(picture, out texture, out madeNow);
    }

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
        _previews.Dispose();
        _icons.Dispose();
        _iconBatches?.Dispose();
        _meshes.Dispose();
        Font.Dispose();
        _particles.Dispose();
        _snapshots.Dispose();
        _shader.Dispose();
        _flat.Dispose();
    }
}

/// <summary>
/// The main thread's processor time (ns) in the steps of a 3D pass: the walk that gathers the parts, the opaque
/// parts' draw calls (the software driver shades and bins their vertices on this thread), the sky's dome, the
/// see-through parts, the particles and the labels.
/// </summary>
internal readonly record struct PassSteps(long Gather, long Opaque, long Dome, long SeeThrough, long Particles, long Labels)
{
    public static PassSteps operator +(PassSteps a, PassSteps b) => new(a.Gather + b.Gather, a.Opaque + b.Opaque, a.Dome + b.Dome,
        a.SeeThrough + b.SeeThrough, a.Particles + b.Particles, a.Labels + b.Labels);
}

/// <summary>Ways the renderer saves work that a benchmark can turn off one by one.</summary>
[Flags]
public enum RenderLevers
{
    None = 0,

    /// <summary>The coarsest meshes for round parts a few pixels across; parts under a pixel left out.</summary>
    CoarseParts = 1,

    /// <summary>The sky through a shader that reads no texture.</summary>
    FlatSky = 2,

    /// <summary>The UI's large shapes (panels, dimming) through a shader that reads no texture.</summary>
    FlatUi = 4,

    /// <summary>A window with samples clears only the depth inside the view, which the drawing paints whole (see <see cref="GameWindow.ViewPainted"/>).</summary>
    DepthOnlyClear = 16,

    /// <summary>The opaque parts handed to the driver in pieces, so its raster threads start before the frame's end (in a window without samples).</summary>
    EarlyFlush = 8,

    /// <summary>The opaque parts and the sky drawn with blending off (in a window with samples).</summary>
    Unblended = 32,

    /// <summary>
    /// The view's depth is kept from frame to frame, each frame writing the half of the depth range the last one did
    /// not: the window clears nothing inside the view (see <see cref="SceneRenderer.PaintInto"/>).
    /// </summary>
    KeptDepth = 64,

    /// <summary>Each figure's rig (its joints, read from its parts) kept until its parts change, not read every frame.</summary>
    KeptRigs = 128,

    All = CoarseParts | FlatSky | FlatUi | EarlyFlush | DepthOnlyClear | Unblended | KeptDepth | KeptRigs,
}
