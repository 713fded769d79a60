using System.Numerics;
using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// World labels (gate values, the crowd's count) as flat text in the 3D pass, facing the camera or along their
/// node, tested against the scene's depth, far ones first; those off screen or too small to read are skipped.
/// </summary>
internal sealed class LabelPass(GameFont font)
{
    private LabelSlot[] _order = new LabelSlot[128];

    private struct LabelSlot
    {
        public WorldLabel Label;
        public Vector3 Position;
        public float Depth;
    }

    /// <summary>The labels the mesh walk found this pass.</summary>
    public List<WorldLabel> Labels { get; } = new(256);

    /// <summary>Draws the gathered labels; returns how many were drawn.</summary>
    public int Draw(FrameView frame)
    {
        int n = 0;
        float near = frame.Camera?.Near ?? 0.3f;
        int viewWidth = frame.Width;
        int viewHeight = frame.Height;
        float pixelsPerUnitAtOne = viewHeight / (2f * frame.TanHalfFov);
        foreach (var label in Labels)
        {
            var at = DrawSpace.Point(label.WorldPosition);
            var s = frame.Project(at);
            // off screen, behind the camera, or too small to read
            if (s.Z <= near || s.X < -viewWidth * 0.5f || s.X > viewWidth * 1.5f || s.Y < -viewHeight * 0.3f || s.Y > viewHeight * 1.3f
                || label.Size * pixelsPerUnitAtOne / s.Z < 4f)
            {
                continue;
            }
            if (n == _order.Length)
            {
                Array.Resize(ref _order, n * 2);
            }
            _order[n++] = new LabelSlot { Label = label, Position = at, Depth = s.Z };
        }
        _order.AsSpan(0, n).Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        var eye = frame.Eye;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < n; i++)
        {
            ref var slot = ref _order[i];
            var label = slot.Label;
            Vector3 right = frame.Right;
            Vector3 up = frame.Up;
            if (!label.Billboard)
            {
                var rotation = label.Node.Rotation;
                right = DrawSpace.Point(Vector3.Transform(Vector3.UnitX, rotation));
                up = DrawSpace.Point(Vector3.Transform(Vector3.UnitY, rotation));
            }
            // moved along the line of sight towards the eye (and shrunk to keep its size on screen), so text on
            // a face or a turned sign is not buried in the thing it is written on, yet what stands in front hides it
            var toEye = eye - slot.Position;
            float distance = toEye.Length();
            float lift = MathF.Min(label.Size * 0.9f, distance * 0.5f);
            var at = slot.Position + toEye * (lift / distance);
            float height = label.Size * (distance - lift) / distance;
            if (label.OutlineWidth > 0f)
            {
                font.DrawInWorld(label.Text, at, right, up, height, DrawSpace.Colour(label.OutlineColor), outline: true);
            }
            font.DrawInWorld(label.Text, at, right, up, height, DrawSpace.Colour(label.Color), outline: false);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Array.Clear(_order, 0, n);
        return n;
    }
}
