using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Window.Rendering;

/// <summary>
/// One sphere drawn as a single point: the point's centre and size on screen, and the sphere's centre (as seen
/// from the camera) and radius, from which each pixel casts its ray; the ray's direction per pixel comes from
/// the camera's uniforms, the same for every sphere, which keeps the point small. Colours travel as whole
/// numbers r + 256 g + 65536 b in a float, as the box points' do. 44 bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct SphereImpostorVertex : IPointVertex
{
    public const int SizeInBytes = 44;

    /// <summary>x, y: centre in normalized device coordinates; z: the body's alpha; w: point size in pixels.</summary>
    public Vector4 Center;

    /// <summary>xyz: the camera's position minus the sphere's centre, in world units; w: the radius.</summary>
    public Vector4 Origin;

    /// <summary>x: body colour (unlit); y: outline colour; z: how much outline to draw.</summary>
    public Vector3 Colors;

    public static int Stride => SizeInBytes;

    /// <summary>Centre, origin and colours at locations 0, 1 and 2.</summary>
    public static void DescribeAttributes()
    {
        var offset = 0;
        IPointVertex.FloatAttribute(0, 4, SizeInBytes, ref offset);
        IPointVertex.FloatAttribute(1, 4, SizeInBytes, ref offset);
        IPointVertex.FloatAttribute(2, 3, SizeInBytes, ref offset);
    }
}
