namespace Engine.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> draws, each centred on its object's origin.</summary>
public enum MeshKind
{
    /// <summary>A cube with edges of 1.</summary>
    Cube = 0,

    /// <summary>A 1 x 1 square in the local XZ plane, facing +y.</summary>
    Plane = 1,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere = 2,
}
