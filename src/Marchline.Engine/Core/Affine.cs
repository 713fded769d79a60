using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Marchline.Engine;

/// <summary>
/// The library's matrix product and point transform taken apart, so that the part a translation does not touch can
/// be kept from frame to frame. Each step rounds as the library does: put back together, the results are bit for bit
/// those of <c>local * parent</c> and <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>.
/// </summary>
internal static class Affine
{
    /// <summary>v.x, v.y and v.z times the first three rows of <paramref name="m"/>, summed in the library's order.</summary>
    // inlined: a call passes and returns the vector in halves
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Turn(Vector4 v, in Matrix4x4 m)
    {
        var r = m.X * v.X;
        r = Vector4.MultiplyAddEstimate(m.Y, new Vector4(v.Y), r);
        return Vector4.MultiplyAddEstimate(m.Z, new Vector4(v.Z), r);
    }

    /// <summary>A point through <paramref name="m"/>: its turned part plus the translation row.</summary>
    public static Vector3 Point(Vector3 p, in Matrix4x4 m) => (Turn(new Vector4(p, 0f), m) + m.W).AsVector3();

    /// <summary>The four sign bits, or -1 when a lane is not finite (times zero it is NaN whatever its sign).</summary>
    public static int Signs(Vector4 v)
    {
        var lanes = v.AsVector128();
        return Vector128.EqualsAll(lanes - lanes, Vector128<float>.Zero) ? (int)lanes.ExtractMostSignificantBits() : -1;
    }

    public static bool SameBits(Vector4 a, Vector4 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();
}
