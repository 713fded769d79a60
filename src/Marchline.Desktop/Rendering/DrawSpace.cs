using System.Numerics;
using Marchline.Engine;
using EColor = Marchline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The one place where the game's left-handed space (x right, y up, z forward) becomes the right-handed
/// space the GL library draws in: z is turned round. A transform M of the game becomes S·M·S (S flips z),
/// which keeps the winding of the meshes, built in the drawing space, the right way round. (System.Numerics
/// matrices act on row vectors; read column by column they are the column-major matrices GL takes.)
/// Colours become the library's bytes here too.
/// </summary>
internal static class DrawSpace
{
    public static Vector3 Point(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>A game transform (row vectors) conjugated by the z flip, still in row-vector form.</summary>
    public static Matrix4x4 Transform(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>A game colour (components 0 to 1) as the window library's bytes.</summary>
    public static RColor Colour(EColor c) => new(
        (byte)(MathUtil.Clamp01(c.R) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.G) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.B) * 255f + 0.5f),
        (byte)(MathUtil.Clamp01(c.A) * 255f + 0.5f));
}
