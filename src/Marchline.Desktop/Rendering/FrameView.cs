using System.Numerics;
using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// What one camera sees in one pass, worked out once and shared by every pass that draws it: the eye and its
/// axes in drawing space, the view and projection matrices, the view's size in pixels, and the frustum (with
/// the fog's end as its far wall) that culls parts and labels.
/// </summary>
internal sealed class FrameView
{
    /// <summary>Beyond this distance a part has faded into the horizon's colour.</summary>
    public const float FOG_END = 170f;

    /// <summary>Parts that cover fewer pixels than this get the coarser round meshes.</summary>
    public const float LOW_DETAIL_PIXELS = 28f;

    /// <summary>Round parts under this many pixels across get the coarsest meshes: a few sides read as round there.</summary>
    public const float TINY_PIXELS = 8f;

    /// <summary>Parts under this many pixels across are left out: they would hardly cover a pixel of their own.</summary>
    public const float UNSEEN_PIXELS = 1f;

    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private float _tanX;
    private float _cosX;
    private float _cosY;

    public Camera? Camera { get; private set; }

    /// <summary>The view matrix (raylib's, acting on column vectors).</summary>
    public ref readonly Matrix4x4 View => ref _view;

    public ref readonly Matrix4x4 Projection => ref _projection;

    public Vector3 Eye { get; private set; }

    public Vector3 Right { get; private set; }

    public Vector3 Up { get; private set; }

    public Vector3 Forward { get; private set; }

    public float TanHalfFov { get; private set; }

    public float Near { get; private set; }

    public float Far { get; private set; }

    public float FogEnd { get; private set; }

    /// <summary>The view's size in pixels of the window's logical screen.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Looks through <paramref name="camera"/> at a view of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Set(Camera camera, int width, int height)
    {
        Camera = camera;
        Width = width;
        Height = height;
        var node = camera.Node;
        var rotation = node.Rotation;
        var position = node.Position + camera.ShakeOffset;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Eye = DrawSpace.Point(position);
        Right = DrawSpace.Point(Vector3.Transform(Vector3.UnitX, rotation));
        Forward = DrawSpace.Point(forward);
        Up = DrawSpace.Point(Vector3.Transform(Vector3.UnitY, rotation));
        TanHalfFov = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        _view = Raymath.MatrixLookAt(Eye, DrawSpace.Point(position + forward), Up);
        Near = Math.Max(0.01f, camera.Near);
        Far = Math.Max(Near + 1f, camera.Far);
        FogEnd = Math.Min(Far, FOG_END);
        _tanX = TanHalfFov * width / Math.Max(1, height);
        _cosX = 1f / MathF.Sqrt(1f + _tanX * _tanX);
        _cosY = 1f / MathF.Sqrt(1f + TanHalfFov * TanHalfFov);
        _projection = Raymath.MatrixPerspective(camera.FieldOfView * MathUtil.Deg2Rad, width / (double)Math.Max(1, height), Near, Far);
    }

    public Matrix4x4 ViewProjection => Raymath.MatrixMultiply(_view, _projection);

    /// <summary>
    /// The part's bounding ball lies wholly outside the view (most of a long road is behind the camera or
    /// beyond the frame); a part is the unit box under its transform, so the ball holds its corners.
    /// </summary>
    public bool OutOfView(in Matrix4x4 world)
    {
        float radius = 0.5f * MathF.Sqrt(new Vector3(world.M11, world.M12, world.M13).LengthSquared()
            + new Vector3(world.M21, world.M22, world.M23).LengthSquared() + new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        return BallOutOfView(world.Translation, radius);
    }

    /// <summary>A ball (centre in the game's space) lies wholly outside the view or past the fog.</summary>
    public bool BallOutOfView(Vector3 centre, float radius)
    {
        var p = DrawSpace.Point(centre);
        ref readonly var v = ref _view;
        float x = v.M11 * p.X + v.M12 * p.Y + v.M13 * p.Z + v.M14;
        float y = v.M21 * p.X + v.M22 * p.Y + v.M23 * p.Z + v.M24;
        float depth = -(v.M31 * p.X + v.M32 * p.Y + v.M33 * p.Z + v.M34);
        // beyond the fog's end a part is the colour of the horizon behind it: it need not be drawn
        if (depth + radius < Near || depth - radius > Far || depth - radius > FogEnd)
        {
            return true;
        }
        return (MathF.Abs(x) - _tanX * depth) * _cosX > radius || (MathF.Abs(y) - TanHalfFov * depth) * _cosY > radius;
    }

    /// <summary>The part's largest extent on screen is under a few dozen pixels.</summary>
    public bool IsSmall(in Matrix4x4 world, float depth) => Pixels(world, depth) < LOW_DETAIL_PIXELS;

    /// <summary>The part's largest extent on screen, in pixels, seen from <paramref name="depth"/> away.</summary>
    public float Pixels(in Matrix4x4 world, float depth)
    {
        float extent = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        return MathF.Sqrt(extent) * Height / (2f * TanHalfFov * MathF.Max(depth, 0.01f));
    }

    /// <summary>A drawing-space point in view pixels, with its distance ahead of the camera (0 or less: behind).</summary>
    public Vector3 Project(Vector3 p)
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
        float aspect = Width / (float)Math.Max(1, Height);
        float ndcX = x / (depth * TanHalfFov * aspect);
        float ndcY = y / (depth * TanHalfFov);
        return new Vector3((ndcX + 1f) * 0.5f * Width, (1f - ndcY) * 0.5f * Height, depth);
    }

    /// <summary>Where the horizon crosses a camera's view, in pixels from its top (the camera's roll is not drawn).</summary>
    public static float HorizonY(Camera camera, int viewHeight)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Node.Rotation);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        // a direction level with the eye sits -tan(pitch) / tan(half fov) from the centre, in half heights
        float offset = -MathF.Tan(pitch) / tan;
        return (1f - offset) * 0.5f * viewHeight;
    }
}
