using System.Numerics;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// Builds the few low-segment meshes the scene is drawn with, in the drawing space (the game's z turned
/// round, see <see cref="DrawSpace"/>). The software GL driver shades every vertex on the main thread, so
/// round shapes have just enough segments to read as round at the sizes the game shows them.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    private int Vertex(Vector3 p, Vector3 n)
    {
        _positions.Add(p);
        _normals.Add(n);
        return _positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A flat quad from four corners in counter-clockwise order seen from its front.</summary>
    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = Vertex(a, n);
        Vertex(b, n);
        Vertex(c, n);
        Vertex(d, n);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    private void FaceTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = Vertex(a, n);
        Vertex(b, n);
        Vertex(c, n);
        Triangle(i, i + 1, i + 2);
    }

    public static MeshBuilder Box()
    {
        var m = new MeshBuilder();
        const float h = 0.5f;
        // +x, -x, +y, -y, +z, -z; corners counter-clockwise seen from outside
        m.Face(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h));
        m.Face(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h));
        m.Face(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h));
        m.Face(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h));
        m.Face(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h));
        m.Face(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h));
        return m;
    }

    public static MeshBuilder Sphere(int slices, int rings)
    {
        var m = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = MathF.PI * r / rings;
            float y = MathF.Cos(v);
            float s = MathF.Sin(v);
            for (int i = 0; i <= slices; i++)
            {
                float a = MathF.Tau * i / slices;
                var n = new Vector3(s * MathF.Cos(a), y, s * MathF.Sin(a));
                m.Vertex(n * 0.5f, n);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = r * row + i;
                int b = a + row;
                if (r > 0)
                {
                    m.Triangle(a, a + 1, b);
                }
                if (r < rings - 1)
                {
                    m.Triangle(a + 1, b + 1, b);
                }
            }
        }
        return m;
    }

    /// <summary>A cylinder (or, with a top radius of 0, a cone) along y from -0.5 to 0.5.</summary>
    public static MeshBuilder Cylinder(int sides, float topRadius = 0.5f)
    {
        var m = new MeshBuilder();
        const float bottom = 0.5f;
        float slope = (bottom - topRadius); // over a height of 1
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            float c = MathF.Cos(a);
            float s = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(c, slope, s));
            m.Vertex(new Vector3(c * bottom, -0.5f, s * bottom), n);
            m.Vertex(new Vector3(c * topRadius, 0.5f, s * topRadius), n);
        }
        for (int i = 0; i < sides; i++)
        {
            int a = i * 2;
            m.Triangle(a, a + 1, a + 2);
            // a cone's second triangle would have no area (both its top corners are the tip), yet the driver
            // would still assemble and cull it
            if (topRadius > 0f)
            {
                m.Triangle(a + 1, a + 3, a + 2);
            }
        }
        m.Cap(sides, -0.5f, bottom, -1f);
        if (topRadius > 0f)
        {
            m.Cap(sides, 0.5f, topRadius, 1f);
        }
        return m;
    }

    private void Cap(int sides, float y, float radius, float facing)
    {
        var n = new Vector3(0f, facing, 0f);
        int centre = Vertex(new Vector3(0f, y, 0f), n);
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        for (int i = 0; i < sides; i++)
        {
            if (facing > 0f)
            {
                Triangle(centre, centre + 2 + i, centre + 1 + i);
            }
            else
            {
                Triangle(centre, centre + 1 + i, centre + 2 + i);
            }
        }
    }

    /// <summary>A flat round disc in xz facing +y, diameter 1 (a shadow on the ground).</summary>
    public static MeshBuilder Disc(int sides)
    {
        var m = new MeshBuilder();
        m.Cap(sides, 0f, 0.5f, 1f);
        return m;
    }

    /// <summary>A flat square in xz facing +y.</summary>
    public static MeshBuilder Plane()
    {
        var m = new MeshBuilder();
        const float h = 0.5f;
        m.Face(new(-h, 0f, h), new(h, 0f, h), new(h, 0f, -h), new(-h, 0f, -h));
        return m;
    }

    /// <summary>A flat square in xy; in the drawing space it faces +z (the game's -z).</summary>
    public static MeshBuilder Quad()
    {
        var m = new MeshBuilder();
        const float h = 0.5f;
        m.Face(new(-h, -h, 0f), new(h, -h, 0f), new(h, h, 0f), new(-h, h, 0f));
        return m;
    }

    /// <summary>A ring in xz, outer diameter 1, with a round tube whose diameter is <paramref name="tube"/>.</summary>
    public static MeshBuilder Torus(float tube, int segments, int sides)
    {
        var m = new MeshBuilder();
        tube = Math.Clamp(tube, 0.01f, 0.99f);
        float minor = tube * 0.5f;
        float major = 0.5f - minor;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                m.Vertex(dir * major + n * minor, n);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j;
                int b = a + row;
                m.Triangle(a, a + 1, b);
                m.Triangle(a + 1, b + 1, b);
            }
        }
        return m;
    }

    /// <summary>
    /// A ramp that rises along the game's +z: full height at game z = 0.5, which is drawing z = -0.5.
    /// </summary>
    public static MeshBuilder Wedge()
    {
        var m = new MeshBuilder();
        const float h = 0.5f;
        // drawing space: high end at z = -h, thin end at z = +h
        var bl = new Vector3(-h, -h, h);
        var br = new Vector3(h, -h, h);
        var bbl = new Vector3(-h, -h, -h);
        var bbr = new Vector3(h, -h, -h);
        var tl = new Vector3(-h, h, -h);
        var tr = new Vector3(h, h, -h);
        m.Face(bl, br, tr, tl); // slope
        m.Face(bbl, bbr, br, bl); // bottom
        m.Face(bbr, bbl, tl, tr); // back, the high end
        m.FaceTriangle(br, bbr, tr); // +x side
        m.FaceTriangle(bbl, bl, tl); // -x side
        return m;
    }

    /// <summary>Copies the mesh into raylib's memory and uploads it once.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh
        {
            VertexCount = _positions.Count,
            TriangleCount = _indices.Count / 3,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(_positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(_normals.Count * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Count * sizeof(ushort)));
        for (int i = 0; i < _positions.Count; i++)
        {
            mesh.Vertices[i * 3] = _positions[i].X;
            mesh.Vertices[i * 3 + 1] = _positions[i].Y;
            mesh.Vertices[i * 3 + 2] = _positions[i].Z;
            mesh.Normals[i * 3] = _normals[i].X;
            mesh.Normals[i * 3 + 1] = _normals[i].Y;
            mesh.Normals[i * 3 + 2] = _normals[i].Z;
        }
        for (int i = 0; i < _indices.Count; i++)
        {
            mesh.Indices[i] = _indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
