using System.Numerics;
using Engine.Rendering;

namespace Engine.Window.Rendering;

/// <summary>A see-through box, plane or sphere waiting to be drawn back to front.</summary>
internal struct TransparentItem
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public Color Body;
    public uint Outline;
    public MeshKind Kind;
}
