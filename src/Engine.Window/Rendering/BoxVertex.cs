using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Window.Rendering;

/// <summary>
/// A corner of a box in world space, 24 bytes. The colours are read flat from the vertex that ends each
/// triangle, so corners shared between faces carry the colours of the one face they end.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct BoxVertex
{
    public const int SizeInBytes = 24;

    public Vector3 Position;

    /// <summary>Lit colour (with the body's alpha) of the face this vertex ends, as normalized bytes.</summary>
    public uint Lit;

    /// <summary>Outline colour of that face; its alpha is the outline's strength.</summary>
    public uint Outline;

    /// <summary>Which corner of the unit cube this is: 0 or 255 per local axis x, y, z in the three lowest bytes.</summary>
    public uint Corner;
}
