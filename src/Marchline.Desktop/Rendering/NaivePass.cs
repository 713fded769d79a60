/*
 * Walks the opaque batches and then the see-through ones, so blended parts land over what is
 * already drawn. Each batch's mesh picks one shape of about unit size around the origin, and each
 * part's matrix scales and places it.
 */
using System.Numerics;
using Marchline.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The yardstick: the gathered parts drawn one by one through raylib's own shape calls (DrawCube, DrawSphere,
/// …), each with its transform pushed, as a first renderer would; the instanced path is measured against it.
/// </summary>
internal static class NaivePass
{
    public static void Draw(InstanceBatches batches)
    {
        Draw(batches.Opaque);
        Draw(batches.SeeThrough);
    }

    private static void Draw(ReadOnlySpan<InstanceBatches.Batch> batches)
    {
        foreach (var batch in batches)
        {
            var shape = MeshPass.ShapeOf(batch.Mesh);
            for (int i = 0; i < batch.Count; i++)
            {
                ref var part = ref batch.Parts[i];
                // Channels run from 0 to 1; the byte casts below drop the fraction, so 0.5 becomes
                // 127.5 and then 127.
                var c = part.Color * 255f;
                var colour = new RColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
                Rlgl.PushMatrix();
                // Engine matrices are for row vectors, with the translation in the last row;
                // raylib wants it in the last column.
                Rlgl.MultMatrixf(Matrix4x4.Transpose(part.Transform));
                switch (shape)
                {
                    case MeshShape.Sphere:
                        Raylib.DrawSphere(Vector3.Zero, 0.5f, colour);
                        break;
                    case MeshShape.Cylinder:
                    case MeshShape.Capsule:
                        // The cylinder grows upward from the given point, so starting at -0.5
                        // centres its height of 1. A capsule gets flat ends here.
                        Raylib.DrawCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f, 1f, 16, colour);
                        break;
                    case MeshShape.Cone:
                        // The first radius is the top's: zero closes it to a tip at +0.5.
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
                // Without this pop the next part's transform would multiply onto this one.
                Rlgl.PopMatrix();
            }
        }
    }
}
