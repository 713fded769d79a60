using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// Particles as soft dots facing the camera, in one batch of textured quads after the parts, tested against
/// their depth without writing it.
/// </summary>
internal sealed class ParticlePass : IDisposable
{
    private readonly Texture2D _dot;

    public ParticlePass()
    {
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.55f, RColor.White, new RColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>The emitters the mesh walk found in view this pass.</summary>
    public List<ParticleEmitter> Emitters { get; } = new(256);

    /// <summary>Draws the gathered emitters' particles; returns how many were drawn.</summary>
    public int Draw(FrameView frame)
    {
        int count = 0;
        if (Emitters.Count == 0)
        {
            return 0;
        }
        var cameraRight = frame.Right;
        var cameraUp = frame.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var e in Emitters)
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
                var right = cameraRight * half;
                var up = cameraUp * half;
                var c = DrawSpace.Colour(p.Color);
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
        return count;
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
