using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Window.Rendering;

/// <summary>
/// What the GPU gets per drawn sphere: the rows of its 3 x 4 object-to-world matrix and two colours of 8 bits
/// per channel (body, outline). 56 bytes, read by the shader as instance attributes.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct InstanceData
{
    public const int SizeInBytes = 56;

    public Vector4 Row0;
    public Vector4 Row1;
    public Vector4 Row2;
    public uint Body;
    public uint Outline;

    /// <summary>From a row-vector matrix (System.Numerics convention): its columns are the rows here.</summary>
    public static InstanceData FromMatrix(in Matrix4x4 m, uint body, uint outline) => new()
    {
        Row0 = new Vector4(m.M11, m.M21, m.M31, m.M41),
        Row1 = new Vector4(m.M12, m.M22, m.M32, m.M42),
        Row2 = new Vector4(m.M13, m.M23, m.M33, m.M43),
        Body = body,
        Outline = outline,
    };
}
