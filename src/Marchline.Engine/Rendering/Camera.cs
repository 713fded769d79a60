using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// A perspective camera looking along its node's +z. Screen points are in pixels from the top left of the
/// world's screen, with the distance along the camera's forward axis as z.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _tanHalfView = MathF.Tan(60f * 0.5f * MathUtil.Deg2Rad);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            _fieldOfView = value;
            _tanHalfView = MathF.Tan(value * 0.5f * MathUtil.Deg2Rad);
        }
    }

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>Layers this camera draws; empty means every layer.</summary>
    public IReadOnlyList<string> CullingLayers { get; set; } = [];

    /// <summary>Cameras draw from the lowest depth up.</summary>
    public int Depth { get; set; }

    /// <summary>Background for snapshots; the main camera shows the world's sky instead.</summary>
    public Color ClearColor { get; set; } = Color.Clear;

    /// <summary>The extra images this camera renders beside its picture (none by default).</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Shakes added by effects (a vibration pulse); the renderer adds it to the camera's position.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>Layers this camera never draws, even when <see cref="CullingLayers"/> is empty (the main camera leaves the shop's stands to their preview cameras).</summary>
    public IReadOnlyList<string> ExcludedLayers { get; set; } = [];

    /// <summary>
    /// When set, the renderer draws this camera (its layers only, on <see cref="ClearColor"/>, no sky) into this
    /// picture every frame while the camera is active and enabled, before the UI; a UI image showing the same
    /// picture shows the latest frame.
    /// </summary>
    public Picture? TargetPicture { get; set; }

    /// <summary>This frame the renderer draws this camera into its <see cref="TargetPicture"/>.</summary>
    public bool DrawsToPicture => TargetPicture is { IsRenderTarget: true } && IsActiveAndEnabled;

    public bool DrawsLayer(string layer)
    {
        // indexed: an interface enumerator would allocate on every drawn node
        var excluded = ExcludedLayers;
        for (int i = 0; i < excluded.Count; i++)
        {
            if (excluded[i] == layer)
            {
                return false;
            }
        }
        if (CullingLayers.Count == 0)
        {
            return true;
        }
        var culling = CullingLayers;
        for (int i = 0; i < culling.Count; i++)
        {
            if (culling[i] == layer)
            {
                return true;
            }
        }
        return false;
    }

    // the view's matrices are kept while the node stays where it was: the steering projects the pointer through
    // them every frame, and the camera follows the crowd only once a frame
    private Matrix4x4 _cameraToWorld;
    private Matrix4x4 _worldToCamera;
    private int _cameraToWorldVersion;
    private int _worldToCameraVersion;
    private bool _cameraToWorldKept;
    private bool _worldToCameraKept;

    private ref readonly Matrix4x4 CameraToWorld()
    {
        var node = Node;
        // read first: the version is compared on an up-to-date matrix
        _ = node.WorldMatrix;
        if (!_cameraToWorldKept || _cameraToWorldVersion != node.TransformVersion)
        {
            _cameraToWorld = Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);
            _cameraToWorldVersion = node.TransformVersion;
            _cameraToWorldKept = true;
        }
        return ref _cameraToWorld;
    }

    private ref readonly Matrix4x4 WorldToCamera()
    {
        var node = Node;
        _ = node.WorldMatrix;
        if (!_worldToCameraKept || _worldToCameraVersion != node.TransformVersion)
        {
            Matrix4x4.Invert(CameraToWorld(), out _worldToCamera);
            _worldToCameraVersion = node.TransformVersion;
            _worldToCameraKept = true;
        }
        return ref _worldToCamera;
    }

    /// <summary>Projects a world point to the screen: pixels from the top left, z the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCamera());
        var screen = World.Screen;
        float tan = _tanHalfView;
        float z = c.Z == 0f ? 1e-6f : c.Z;
        float ndcX = c.X / (z * tan * screen.Aspect);
        float ndcY = c.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, c.Z);
    }

    /// <summary>The world point under a screen point at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = World.Screen;
        float tan = _tanHalfView;
        float ndcX = screen.X / s.Width * 2f - 1f;
        float ndcY = 1f - screen.Y / s.Height * 2f;
        var c = new Vector3(ndcX * screen.Z * tan * s.Aspect, ndcY * screen.Z * tan, screen.Z);
        return Vector3.Transform(c, CameraToWorld());
    }

    /// <summary>A ray from the camera through a screen point; the direction is normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Node.Position;
        return (origin, Vector3.Normalize(far - origin));
    }

    /// <summary>Renders this camera once into a picture of the given size (a shop preview).</summary>
    public Picture RenderToPicture(int width, int height)
    {
        var backend = World.RenderBackend;
        return backend is null
            ? new Picture($"snapshot:{Node.Name}") { Width = width, Height = height }
            : backend.RenderCamera(this, width, height);
    }
}

/// <summary>Extra images a camera can render: depth, depth with normals, motion vectors; any combination.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>What a host that can draw offers to the world (render a camera into a picture).</summary>
public interface IRenderBackend
{
    Picture RenderCamera(Camera camera, int width, int height);
}
