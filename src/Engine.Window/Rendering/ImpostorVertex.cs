using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Window.Rendering;

/// <summary>
/// One box drawn as a single point: the point's centre and size on screen, and what the fragment shader needs
/// to cast a ray from each pixel into the box (in the box's own unit-cube coordinates) and to shade the face it
/// hits. The ray's parameter is the distance along the camera's forward axis, so it gives the depth directly.
/// Colours travel as whole numbers r + 256 g + 65536 b in a float (exact below 2^24), which keeps the point
/// small: llvmpipe's cost per point grows with what it carries. 84 bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ImpostorVertex : IPointVertex
{
    public const int SizeInBytes = 84;

    /// <summary>x, y: centre in normalized device coordinates; z: the body's alpha; w: point size in pixels.</summary>
    public Vector4 Center;

    // The ray through normalized device point (x, y): a perspective view starts every ray at Origin and turns
    // it to Direction + x * StepX + y * StepY; an orthographic one moves the start to Origin + x * StepX + y * StepY
    // and keeps Direction.
    public Vector3 Origin;
    public Vector3 Direction;
    public Vector3 StepX;
    public Vector3 StepY;

    /// <summary>Lit colours of the faces on the box's x, y and z axes (those turned to the camera) and the outline colour, fog applied.</summary>
    public Vector4 Colors;

    /// <summary>How much outline to draw (0 for particles).</summary>
    public float OutlineStrength;

    /// <summary>A colour's red, green and blue bytes as the whole number r + 256 g + 65536 b.</summary>
    public static float PackRgb(Vector3 rgb)
    {
        var c = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * 255f;
        return MathF.Round(c.X) + (256f * MathF.Round(c.Y)) + (65536f * MathF.Round(c.Z));
    }

    public static int Stride => SizeInBytes;

    /// <summary>Centre, the four ray vectors, the colours and the outline strength, at locations 0 to 6.</summary>
    public static void DescribeAttributes()
    {
        var offset = 0;
        IPointVertex.FloatAttribute(0, 4, SizeInBytes, ref offset);
        for (uint i = 1; i <= 4; i++)
        {
            IPointVertex.FloatAttribute(i, 3, SizeInBytes, ref offset);
        }

        IPointVertex.FloatAttribute(5, 4, SizeInBytes, ref offset);
        IPointVertex.FloatAttribute(6, 1, SizeInBytes, ref offset);
    }
}
