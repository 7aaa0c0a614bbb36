using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// Instances of one mesh (the sphere) gathered for one instanced draw call, with the GPU buffers they are uploaded
/// to: three used in turn, so a frame never writes into the buffer that the driver may still be drawing the
/// previous frame from (a software OpenGL waits for that drawing to finish first). The array and the buffers
/// only ever grow, so a steady scene uploads without allocating.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int BufferSets = 3;

    private readonly (uint Vbo, int Capacity)[] buffers = new (uint, int)[BufferSets];
    private InstanceData[] items = new InstanceData[256];
    private int bufferSet;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in InstanceData data)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = data;
    }

    /// <summary>Uploads the instances and draws them all with one instanced call; the shader must be bound.</summary>
    public void Draw(BuiltInMesh mesh)
    {
        if (Count == 0)
        {
            return;
        }

        bufferSet = (bufferSet + 1) % BufferSets;
        ref var buffer = ref buffers[bufferSet];
        fixed (InstanceData* data = items)
        {
            if (buffer.Vbo == 0 || buffer.Capacity < Count)
            {
                if (buffer.Vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(buffer.Vbo);
                }

                buffer = (Rlgl.LoadVertexBuffer(data, items.Length * InstanceData.SizeInBytes, true), items.Length);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(buffer.Vbo, data, Count * InstanceData.SizeInBytes, 0);
            }
        }

        var vboId = buffer.Vbo;

        // Several batches share one mesh, so the mesh's vertex array is pointed at this batch's buffer each time.
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vboId);
        for (var i = 0; i < 3; i++)
        {
            SetInstanceAttribute((uint)(SceneShaderSource.InstanceRow0Location + i), GlFloat, false, i * 16);
        }

        SetInstanceAttribute(SceneShaderSource.InstanceBodyLocation, GlUnsignedByte, true, 48);
        SetInstanceAttribute(SceneShaderSource.InstanceOutlineLocation, GlUnsignedByte, true, 52);

        if (mesh.Indexed)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.ElementCount, null, Count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.ElementCount, Count);
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        for (var i = 0; i < buffers.Length; i++)
        {
            if (buffers[i].Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(buffers[i].Vbo);
                buffers[i] = default;
            }
        }
    }

    private static void SetInstanceAttribute(uint location, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, type, normalized, InstanceData.SizeInBytes, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
