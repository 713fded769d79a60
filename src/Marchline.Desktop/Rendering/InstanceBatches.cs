using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>One part as the GPU reads it: its transform (column-major, drawing space) and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct PartInstance
{
    public Matrix4x4 Transform;
    public Vector4 Color;
}

/// <summary>
/// The frame's parts gathered by mesh, each mesh drawn with one instanced call whose instances carry their
/// own transform and colour: a handful of draw calls a frame whatever the number of colours, and no state
/// changes between them. Opaque parts first; see-through ones after, far to near, without writing depth.
/// The instance buffers are made once and grow when a frame needs more; nothing is allocated per frame.
/// </summary>
internal sealed partial class InstanceBatches : IDisposable
{
    private const int FLOAT = 0x1406;

    // room made up front for a mesh drawn in numbers: a big crowd's boxes and heads
    private const int RESERVED = 1024;

    private readonly Mesh[] _meshes;
    private readonly Batch[] _opaque;
    private readonly Batch[] _clear;
    private readonly SceneShader _shader;

    internal sealed class Batch(int mesh)
    {
        public readonly int Mesh = mesh;
        // made on first use, roomy, so a frame rarely has to grow one
        public PartInstance[] Parts = [];
        public float[] Depths = [];
        public int Count;

        // two buffers taken in turn, so a frame never writes the one the driver may still read for the last
        public readonly uint[] Buffers = new uint[2];
        public readonly int[] Capacities = new int[2];
    }

    private int _turn;

    // triangles sent since the driver was last handed the drawing; see DrawOpaque
    private long _sinceFlush;

    /// <summary>
    /// Hands the opaque parts to the driver in pieces of this many triangles or more (0: all at the end of the
    /// frame): the software driver rasterises only what it was handed, so its raster threads start on the first
    /// piece while this thread still shades and bins the next ones.
    /// </summary>
    public int FlushTriangles { get; set; }

    /// <summary>
    /// The opaque parts are drawn with blending off: the software driver then writes their pixels without
    /// reading what is under them first (off by default: the switch itself costs this thread some time).
    /// </summary>
    public bool OpaqueUnblended { get; set; }

    /// <summary>Makes room now for the meshes drawn in numbers (the shapes and their coarse forms).</summary>
    public void Reserve(int mesh)
    {
        foreach (var b in new[] { _opaque[mesh], _clear[mesh] })
        {
            if (b.Parts.Length == 0)
            {
                b.Parts = new PartInstance[RESERVED];
                b.Depths = new float[RESERVED];
            }
        }
    }

    public InstanceBatches(Mesh[] meshes, SceneShader shader)
    {
        _meshes = meshes;
        _shader = shader;
        _opaque = new Batch[meshes.Length];
        _clear = new Batch[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            _opaque[i] = new Batch(i);
            _clear[i] = new Batch(i);
        }
    }

    public int PartCount { get; private set; }

    public IEnumerable<Batch> AllBatches => _opaque.Concat(_clear);

    public void Begin()
    {
        _turn ^= 1;
        for (int i = 0; i < _opaque.Length; i++)
        {
            _opaque[i].Count = 0;
            _clear[i].Count = 0;
        }
        PartCount = 0;
    }

    /// <summary>Adds one part: a mesh, a colour, and its transform in the drawing space (row vectors).</summary>
    public void Add(int mesh, RColor color, in Matrix4x4 transform, float depth)
    {
        var b = color.A < 255 ? _clear[mesh] : _opaque[mesh];
        if (b.Count == b.Parts.Length)
        {
            int size = Math.Max(256, b.Count * 2);
            Array.Resize(ref b.Parts, size);
            Array.Resize(ref b.Depths, size);
        }
        // a row-vector matrix read column by column is the column-major matrix GL wants
        b.Parts[b.Count] = new PartInstance { Transform = transform, Color = new Vector4(color.R, color.G, color.B, color.A) * (1f / 255f) };
        b.Depths[b.Count] = depth;
        b.Count++;
        PartCount++;
    }

    public ReadOnlySpan<Batch> Opaque => _opaque;

    public ReadOnlySpan<Batch> SeeThrough => _clear;

    /// <summary>Draws the opaque parts, writing depth.</summary>
    public void DrawOpaque(in Matrix4x4 viewProjection)
    {
        Begin(viewProjection);
        if (OpaqueUnblended)
        {
            Rlgl.DisableColorBlend();
        }
        _sinceFlush = 0;
        foreach (var b in _opaque)
        {
            Draw(b);
            _sinceFlush += (long)b.Count * _meshes[b.Mesh].TriangleCount;
            if (FlushTriangles > 0 && _sinceFlush >= FlushTriangles)
            {
                GlCalls.Flush();
                _sinceFlush = 0;
            }
        }
        End();
        if (OpaqueUnblended)
        {
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>Draws the see-through parts far to near, testing depth but not writing it.</summary>
    public void DrawSeeThrough(in Matrix4x4 viewProjection)
    {
        Begin(viewProjection);
        Rlgl.DisableDepthMask();
        foreach (var b in _clear)
        {
            if (b.Count > 1)
            {
                // far to near: sort by distance, descending
                for (int i = 0; i < b.Count; i++)
                {
                    b.Depths[i] = -b.Depths[i];
                }
                Array.Sort(b.Depths, b.Parts, 0, b.Count);
            }
            Draw(b);
        }
        Rlgl.EnableDepthMask();
        End();
    }

    private void Begin(in Matrix4x4 viewProjection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Shader.Id);
        Rlgl.SetUniformMatrix(_shader.MvpLocation, viewProjection);
        _shader.UploadFrame();
    }

    private static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private unsafe void Draw(Batch b)
    {
        if (b.Count == 0)
        {
            return;
        }
        var mesh = _meshes[b.Mesh];
        Rlgl.EnableVertexArray(mesh.VaoId);
        int bytes = b.Count * sizeof(PartInstance);
        fixed (PartInstance* data = b.Parts)
        {
            if (b.Capacities[_turn] < b.Count)
            {
                if (b.Buffers[_turn] != 0)
                {
                    Rlgl.UnloadVertexBuffer(b.Buffers[_turn]);
                }
                b.Capacities[_turn] = Math.Max(64, b.Parts.Length);
                b.Buffers[_turn] = Rlgl.LoadVertexBuffer(null, b.Capacities[_turn] * sizeof(PartInstance), true);
            }
            Rlgl.UpdateVertexBuffer(b.Buffers[_turn], data, bytes, 0);
        }
        // the batches of a mesh share its vertex array: point it at this buffer
        Bind(b.Buffers[_turn]);
        {
        }
        DrawElementsInstanced(0, mesh.TriangleCount * 3, null, b.Count);
    }

    // The instance attributes of the bound mesh's vertex array read from this buffer, one step per instance.
    private void Bind(uint buffer)
    {
        Rlgl.EnableVertexBuffer(buffer);
        int stride = System.Runtime.CompilerServices.Unsafe.SizeOf<PartInstance>();
        uint transform = (uint)_shader.TransformLocation;
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute(transform + column);
            Rlgl.SetVertexAttribute(transform + column, 4, FLOAT, false, stride, (int)(column * 16));
            SetDivisor(transform + column, 1);
        }
        uint colour = (uint)_shader.ColorLocation;
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.SetVertexAttribute(colour, 4, FLOAT, false, stride, 64);
        SetDivisor(colour, 1);
    }

    [LibraryImport("raylib", EntryPoint = "rlSetVertexAttributeDivisor")]
    private static partial void SetDivisor(uint index, int divisor);

    [LibraryImport("raylib", EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    private static unsafe partial void DrawElementsInstanced(int offset, int count, void* buffer, int instances);

    public void Dispose()
    {
        foreach (var b in AllBatches)
        {
            for (int i = 0; i < b.Buffers.Length; i++)
            {
                if (b.Buffers[i] != 0)
                {
                    Rlgl.UnloadVertexBuffer(b.Buffers[i]);
                    b.Buffers[i] = 0;
                }
            }
        }
    }
}
