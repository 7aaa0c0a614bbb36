using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// The GPU side of a batch of point impostors: three vertex buffer sets used in turn, so a frame never writes
/// the buffer that the driver may still be reading for the previous one. Buffers only grow, to the capacity of
/// the batch's own array, so a steady scene uploads without reallocating.
/// </summary>
internal sealed unsafe class PointBuffers<T> : IDisposable
    where T : unmanaged, IPointVertex
{
    private const int BufferSets = 3;

    private readonly (uint Vao, uint Vbo, int Capacity)[] sets = new (uint, uint, int)[BufferSets];
    private int set;

    /// <summary>Uploads the first <paramref name="count"/> points and draws them; the matching shader must be bound.</summary>
    public void Draw(T[] points, int count)
    {
        if (count == 0)
        {
            return;
        }

        set = (set + 1) % BufferSets;
        ref var s = ref sets[set];
        fixed (T* data = points)
        {
            if (s.Capacity < count)
            {
                Release(ref s);
                s = Create(data, points.Length);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(s.Vbo, data, count * T.Stride, 0);
            }
        }

        Rlgl.EnableVertexArray(s.Vao);
        GlNative.EnableShaderPointSize();
        GlNative.DrawPoints(count);
        GlNative.DisableShaderPointSize();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        for (var i = 0; i < sets.Length; i++)
        {
            Release(ref sets[i]);
        }
    }

    private static (uint, uint, int) Create(T* data, int capacity)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var vbo = Rlgl.LoadVertexBuffer(data, capacity * T.Stride, true);
        T.DescribeAttributes();
        Rlgl.DisableVertexArray();
        return (vao, vbo, capacity);
    }

    private static void Release(ref (uint Vao, uint Vbo, int Capacity) s)
    {
        if (s.Vao != 0)
        {
            Rlgl.UnloadVertexBuffer(s.Vbo);
            Rlgl.UnloadVertexArray(s.Vao);
        }

        s = default;
    }
}
