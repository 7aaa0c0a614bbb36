using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>An uploaded raylib mesh drawn by instancing (the sphere), with how to draw it.</summary>
internal sealed class BuiltInMesh : IDisposable
{
    private Mesh mesh;

    private BuiltInMesh(Mesh mesh)
    {
        this.mesh = mesh;
    }

    public uint VaoId => mesh.VaoId;

    public unsafe bool Indexed => mesh.Indices != null;

    /// <summary>Indices to draw when indexed, else vertices.</summary>
    public int ElementCount => Indexed ? mesh.TriangleCount * 3 : mesh.VertexCount;

    /// <summary>A sphere of diameter 1.</summary>
    public static BuiltInMesh Sphere() => new(Raylib.GenMeshSphere(0.5f, 14, 20));

    public void Dispose()
    {
        if (mesh.VaoId != 0)
        {
            Raylib.UnloadMesh(mesh);
            mesh = default;
        }
    }
}
