using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Window.Rendering;

/// <summary>
/// One box drawn as a single point: the point's centre and size on screen, and what the fragment shader needs
/// to cast a ray from each pixel into the box (in the box's own unit-cube coordinates), to shade the face it
/// hits and to write that point's depth. 120 bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ImpostorVertex
{
    public const int SizeInBytes = 120;

    /// <summary>x, y: centre in normalized device coordinates; w: point size in pixels.</summary>
    public Vector4 Center;

    // The ray at normalized device point (x, y) starts at Origin + x * OriginX + y * OriginY and runs along
    // Direction + x * DirectionX + y * DirectionY (a perspective view moves the direction, an orthographic one the origin).
    public Vector3 Origin;
    public Vector3 OriginX;
    public Vector3 OriginY;
    public Vector3 Direction;
    public Vector3 DirectionX;
    public Vector3 DirectionY;

    /// <summary>Eye-space z of a box point u: dot(xyz, u) + w.</summary>
    public Vector4 DepthPlane;

    /// <summary>Lit colours of the box's faces on its x, y and z axes (those turned to the camera), fog applied.</summary>
    public uint LitX;
    public uint LitY;
    public uint LitZ;

    public uint Outline;
}
