using System.Numerics;
using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// Boxes built on the CPU in world space and drawn with a few plain indexed draw calls: only the faces turned
/// to the camera, lit per face, with the corners they share stored once (at most 7 vertices and 6 triangles a
/// cube). This carries what <see cref="ImpostorBatch"/> cannot show (planes, see-through boxes, boxes whose middle
/// is off the screen or close to the camera) and everything where points are not available. A software OpenGL
/// (llvmpipe) does this vertex and triangle work on one thread, which is why it is kept to the few boxes that
/// need it. Indices are 16-bit, so boxes go in chunks of at most 65,536 vertices. Each chunk has three sets of
/// buffers used in turn, so a frame never writes into a buffer the previous frame may still be drawing from;
/// buffers and arrays only grow.
/// </summary>
internal sealed unsafe class BoxBatch : IDisposable
{
    private const int MaxChunkVertices = 65536;
    private const int MaxChunkIndices = MaxChunkVertices * 3;
    private const int BufferSets = 3;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Per corner (bit 0 = +x, 1 = +y, 2 = +z): 0 or 255 per axis in the three lowest bytes.
    private static readonly uint[] CornerBits = [0x000000, 0x0000FF, 0x00FF00, 0x00FFFF, 0xFF0000, 0xFF00FF, 0xFFFF00, 0xFFFFFF];

    private readonly List<GpuChunk> gpuChunks = new();
    private readonly List<ChunkRange> ranges = new();
    private BoxVertex[] vertices = new BoxVertex[8192];
    private ushort[] indices = new ushort[16384];
    private int vertexCount;
    private int indexCount;
    private int chunkVertexStart;
    private int chunkIndexStart;
    private int bufferSet;

    /// <summary>Boxes (or planes) with at least one face drawn since the last <see cref="Clear"/>.</summary>
    public int BoxCount { get; private set; }

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        chunkVertexStart = 0;
        chunkIndexStart = 0;
        ranges.Clear();
        BoxCount = 0;
    }

    /// <summary>
    /// Adds the faces turned to the camera of a box centred on <paramref name="center"/> with unit axes
    /// <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/> (orthonormal) and half-sizes along them.
    /// With <paramref name="topOnly"/> only the +y face, through the centre, is drawn (a plane).
    /// </summary>
    public void AddBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 halfSize, Color body, uint outline, in CameraPass pass, bool topOnly = false)
    {
        int sx, sy, sz;
        if (topOnly)
        {
            sx = 0;
            sz = 0;
            sy = Side(center, y, 0f, pass) > 0 ? 1 : 0;
            halfSize.Y = 0f;
        }
        else
        {
            sx = Side(center, x, halfSize.X, pass);
            sy = Side(center, y, halfSize.Y, pass);
            sz = Side(center, z, halfSize.Z, pass);
        }

        var faces = (sx != 0 ? 1 : 0) + (sy != 0 ? 1 : 0) + (sz != 0 ? 1 : 0);
        if (faces == 0)
        {
            return;
        }

        ReserveRoom(faces == 1 ? 4 : faces == 2 ? 6 : 7, faces * 6);
        var corners = new CornerSet(center, x * halfSize.X, y * halfSize.Y, z * halfSize.Z);

        // On an axis with no face shown either side will do for the corner choices below.
        var tx = sx != 0 ? sx : 1;
        var ty = sy != 0 ? sy : 1;
        var tz = sz != 0 ? sz : 1;
        var rgb = new Vector3(body.R, body.G, body.B);

        // Each face's corner away from the other shown faces belongs to that face alone: it ends both of the
        // face's triangles, so its flat colours are the face's. The other corners may be shared.
        if (sx != 0)
        {
            AddFace(ref corners, (sx, -ty, -tz), (sx, ty, -tz), (sx, ty, tz), (sx, -ty, tz), x * sx, rgb, body.A, outline, pass);
        }

        if (sy != 0)
        {
            AddFace(ref corners, (-tx, sy, -tz), (-tx, sy, tz), (tx, sy, tz), (tx, sy, -tz), y * sy, rgb, body.A, outline, pass);
        }

        if (sz != 0)
        {
            AddFace(ref corners, (-tx, -ty, sz), (tx, -ty, sz), (tx, ty, sz), (-tx, ty, sz), z * sz, rgb, body.A, outline, pass);
        }

        BoxCount++;
    }

    /// <summary>Uploads the gathered boxes and draws them; the box shader must be bound.</summary>
    public void Draw()
    {
        CloseChunk();
        if (ranges.Count == 0)
        {
            return;
        }

        bufferSet = (bufferSet + 1) % BufferSets;
        while (gpuChunks.Count < ranges.Count)
        {
            gpuChunks.Add(new GpuChunk());
        }

        fixed (BoxVertex* v = vertices)
        fixed (ushort* i = indices)
        {
            for (var k = 0; k < ranges.Count; k++)
            {
                var range = ranges[k];
                var (vao, vbo, ebo) = gpuChunks[k].Get(bufferSet);
                Rlgl.UpdateVertexBuffer(vbo, v + range.VertexStart, range.VertexCount * BoxVertex.SizeInBytes, 0);
                Rlgl.EnableVertexArray(vao);
                Rlgl.UpdateVertexBufferElements(ebo, i + range.IndexStart, range.IndexCount * sizeof(ushort), 0);
                Rlgl.DrawVertexArrayElements(0, range.IndexCount, null);
            }
        }

        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var chunk in gpuChunks)
        {
            chunk.Dispose();
        }

        gpuChunks.Clear();
    }

    /// <summary>+1 or -1 when that side's face (at half-size along the unit axis) is turned to the camera, else 0.</summary>
    private static int Side(Vector3 center, Vector3 axis, float half, in CameraPass pass)
    {
        if (pass.Orthographic)
        {
            var d = Vector3.Dot(axis, pass.CameraForward);
            return d < 0f ? 1 : d > 0f ? -1 : 0;
        }

        var s = Vector3.Dot(axis, pass.CameraPosition - center);
        return s > half ? 1 : s < -half ? -1 : 0;
    }

    private void AddFace(
        ref CornerSet corners,
        (int X, int Y, int Z) own,
        (int X, int Y, int Z) p,
        (int X, int Y, int Z) q,
        (int X, int Y, int Z) r,
        Vector3 normal,
        Vector3 rgb,
        float alpha,
        uint outline,
        in CameraPass pass)
    {
        var o = Vertex(ref corners, own);
        ref var v = ref vertices[o];
        v.Lit = ColorBytes.Pack(pass.Light.Shade(rgb, normal), alpha);
        v.Outline = outline;
        var vp = Vertex(ref corners, p);
        var vq = Vertex(ref corners, q);
        var vr = Vertex(ref corners, r);
        AddTriangle(vp, vq, o);
        AddTriangle(vq, vr, o);
    }

    /// <summary>The vertex of a box corner (signs per axis), written the first time the box uses it.</summary>
    private int Vertex(ref CornerSet corners, (int X, int Y, int Z) signs)
    {
        var bits = (signs.X > 0 ? 1 : 0) | (signs.Y > 0 ? 2 : 0) | (signs.Z > 0 ? 4 : 0);
        var index = corners[bits];
        if (index >= 0)
        {
            return index;
        }

        index = vertexCount++;
        ref var v = ref vertices[index];
        v.Position = corners.Center + (corners.X * signs.X) + (corners.Y * signs.Y) + (corners.Z * signs.Z);
        v.Corner = CornerBits[bits];
        v.Lit = 0;
        v.Outline = 0;
        corners[bits] = index;
        return index;
    }

    private void AddTriangle(int a, int b, int c)
    {
        indices[indexCount] = (ushort)(a - chunkVertexStart);
        indices[indexCount + 1] = (ushort)(b - chunkVertexStart);
        indices[indexCount + 2] = (ushort)(c - chunkVertexStart);
        indexCount += 3;
    }

    /// <summary>Makes room for one more box, starting a new chunk when it would not fit in 16-bit indices.</summary>
    private void ReserveRoom(int boxVertices, int boxIndices)
    {
        if (vertexCount - chunkVertexStart + boxVertices > MaxChunkVertices)
        {
            CloseChunk();
        }

        if (vertexCount + boxVertices > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        if (indexCount + boxIndices > indices.Length)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }
    }

    private void CloseChunk()
    {
        if (vertexCount > chunkVertexStart)
        {
            ranges.Add(new ChunkRange(chunkVertexStart, vertexCount - chunkVertexStart, chunkIndexStart, indexCount - chunkIndexStart));
            chunkVertexStart = vertexCount;
            chunkIndexStart = indexCount;
        }
    }

    /// <summary>One box's corner geometry and the vertex index of each of its 8 corners (-1 = not written yet).</summary>
    private struct CornerSet
    {
        public readonly Vector3 Center;
        public readonly Vector3 X;
        public readonly Vector3 Y;
        public readonly Vector3 Z;
        private Slots slots;

        public CornerSet(Vector3 center, Vector3 x, Vector3 y, Vector3 z)
        {
            Center = center;
            X = x;
            Y = y;
            Z = z;
            ((Span<int>)slots).Fill(-1);
        }

        public int this[int corner]
        {
            readonly get => slots[corner];
            set => slots[corner] = value;
        }

        [System.Runtime.CompilerServices.InlineArray(8)]
        private struct Slots
        {
            private int first;
        }
    }

    private readonly record struct ChunkRange(int VertexStart, int VertexCount, int IndexStart, int IndexCount);

    /// <summary>The GPU side of one chunk: a vertex array with its vertex and index buffer, in three sets.</summary>
    private sealed class GpuChunk : IDisposable
    {
        private readonly (uint Vao, uint Vbo, uint Ebo)[] sets = new (uint, uint, uint)[BufferSets];

        public (uint Vao, uint Vbo, uint Ebo) Get(int set)
        {
            if (sets[set].Vao == 0)
            {
                sets[set] = Create();
            }

            return sets[set];
        }

        public void Dispose()
        {
            for (var s = 0; s < sets.Length; s++)
            {
                if (sets[s].Vao != 0)
                {
                    Rlgl.UnloadVertexBuffer(sets[s].Vbo);
                    Rlgl.UnloadVertexBuffer(sets[s].Ebo);
                    Rlgl.UnloadVertexArray(sets[s].Vao);
                    sets[s] = default;
                }
            }
        }

        private static (uint, uint, uint) Create()
        {
            var vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            var vbo = Rlgl.LoadVertexBuffer(null, MaxChunkVertices * BoxVertex.SizeInBytes, true);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, BoxVertex.SizeInBytes, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 4, GlUnsignedByte, true, BoxVertex.SizeInBytes, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, BoxVertex.SizeInBytes, 16);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, BoxVertex.SizeInBytes, 20);
            Rlgl.EnableVertexAttribute(3);

            // Bound while the vertex array is, the index buffer becomes part of it.
            var ebo = Rlgl.LoadVertexBufferElement(null, MaxChunkIndices * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            return (vao, vbo, ebo);
        }
    }
}
