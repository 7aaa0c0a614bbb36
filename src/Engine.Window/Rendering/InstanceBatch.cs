using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// Instances of one mesh (the sphere) gathered for one instanced draw call, with the GPU buffer they are uploaded
/// to. The array and the buffer only ever grow, so a steady scene uploads without allocating.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private InstanceData[] items = new InstanceData[256];
    private uint vboId;
    private int vboCapacity;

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

        fixed (InstanceData* data = items)
        {
            if (vboId == 0 || vboCapacity < Count)
            {
                if (vboId != 0)
                {
                    Rlgl.UnloadVertexBuffer(vboId);
                }

                vboCapacity = items.Length;
                vboId = Rlgl.LoadVertexBuffer(data, vboCapacity * InstanceData.SizeInBytes, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(vboId, data, Count * InstanceData.SizeInBytes, 0);
            }
        }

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
        if (vboId != 0)
        {
            Rlgl.UnloadVertexBuffer(vboId);
            vboId = 0;
        }
    }

    private static void SetInstanceAttribute(uint location, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, type, normalized, InstanceData.SizeInBytes, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
