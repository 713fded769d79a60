using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using EColor = Marchline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The sky: from the world's sky colour overhead to its second colour at the horizon, and the ground's colour
/// below the horizon where no scenery is. Drawn either as a flat backdrop before the scene (the naive path, a
/// world without a camera) or as a dome in the 3D pass after the opaque parts, tested against their depth, so
/// that only the pixels nothing covers are shaded. Both go through a shader that reads no texture.
/// </summary>
internal sealed class SkyPass(World world, FlatShader flat)
{
    private static readonly EColor DefaultSkyTop = new(0.42f, 0.69f, 0.95f);
    private static readonly EColor DefaultSkyBottom = new(0.80f, 0.91f, 0.99f);
    private static readonly EColor Ground = new(0.40f, 0.64f, 0.32f);

    /// <summary>Draw through the shader that reads no texture (on by default; off, through the window library's own).</summary>
    public bool Flat { get; set; } = true;

    /// <summary>The sky is drawn with blending off (it is opaque: nothing under it need be read).</summary>
    public bool Unblended { get; set; }

    private void BeginShader()
    {
        if (Unblended)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        if (Flat)
        {
            Raylib.BeginShaderMode(flat.Shader);
        }
    }

    private void EndShader()
    {
        if (Flat)
        {
            Raylib.EndShaderMode();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
        }
        if (Unblended)
        {
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>The colour far things fade into: the sky's at the horizon.</summary>
    public EColor Horizon => world.Sky?.SecondaryColor ?? DefaultSkyBottom;

    /// <summary>The sky behind the whole view, before the scene.</summary>
    public void DrawBackdrop(PortraitView view, Camera? camera)
    {
        var sky = world.Sky;
        var top = DrawSpace.Colour(sky?.Color ?? DefaultSkyTop);
        var horizonColour = Horizon;
        var horizon = DrawSpace.Colour(horizonColour);
        float y = view.Height;
        if (camera is not null)
        {
            y = FrameView.HorizonY(camera, view.Height);
        }
        int h = Math.Clamp((int)MathF.Round(y), 0, view.Height);
        BeginShader();
        if (h > 0)
        {
            // the gradient spans the sky from the top of a tall view down to the horizon
            Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, h, top, horizon);
        }
        if (h < view.Height)
        {
            // at the horizon the ground is lost in the fog's colour, as the far road is
            var ground = DrawSpace.Colour(EColor.Lerp(Ground, horizonColour, 0.2f));
            Raylib.DrawRectangleGradientV(view.X, view.Y + h, view.Width, view.Height - h, horizon, ground);
        }
        EndShader();
    }

    /// <summary>
    /// The same sky as a dome far away in the 3D pass, after the opaque parts; writing its depth where it shows when
    /// <paramref name="writesDepth"/> (the view's depth is then written whole).
    /// </summary>
    public void DrawDome(FrameView frame, bool writesDepth = false)
    {
        var sky = world.Sky;
        var top = DrawSpace.Colour(sky?.Color ?? DefaultSkyTop);
        var horizonColour = Horizon;
        var horizon = DrawSpace.Colour(horizonColour);
        var ground = DrawSpace.Colour(EColor.Lerp(Ground, horizonColour, 0.2f));
        float d = frame.Far * 0.9f;
        float h = d * frame.TanHalfFov;
        float w = h * frame.Width / Math.Max(1, frame.Height);
        var forward = frame.Forward;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float yh = Math.Clamp(-MathF.Tan(pitch) / frame.TanHalfFov, -1f, 1f) * h;
        var centre = frame.Eye + forward * d;
        var right = frame.Right;
        var up = frame.Up;
        Rlgl.DrawRenderBatchActive();
        if (!writesDepth)
        {
            Rlgl.DisableDepthMask();
        }
        Rlgl.DisableBackfaceCulling();
        BeginShader();
        Rlgl.Begin(DrawMode.Quads);
        if (yh < h)
        {
            Vertex(centre, right, up, -w, yh, horizon);
            Vertex(centre, right, up, w, yh, horizon);
            Vertex(centre, right, up, w, h, top);
            Vertex(centre, right, up, -w, h, top);
        }
        if (yh > -h)
        {
            Vertex(centre, right, up, -w, -h, ground);
            Vertex(centre, right, up, w, -h, ground);
            Vertex(centre, right, up, w, yh, horizon);
            Vertex(centre, right, up, -w, yh, horizon);
        }
        Rlgl.End();
        EndShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 centre, Vector3 right, Vector3 up, float x, float y, RColor c)
    {
        var p = centre + right * x + up * y;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
