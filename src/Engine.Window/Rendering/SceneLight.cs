using System.Numerics;

namespace Engine.Window.Rendering;

/// <summary>
/// The directional light and ambient share, and the lighting formula itself: boxes are lit on the CPU once per
/// face with <see cref="Shade"/>, spheres per pixel with the same formula in their shader.
/// </summary>
internal readonly record struct SceneLight(Vector3 Direction, Vector3 Color, float Ambient)
{
    /// <summary>Lit colour of a surface with world normal <paramref name="n"/> (unit length).</summary>
    public Vector3 Shade(Vector3 body, Vector3 n)
    {
        var diffuse = MathF.Max(-Vector3.Dot(n, Direction), 0f);

        // A little light from above on every face keeps shaded sides from going flat.
        var sky = 0.5f + (0.5f * n.Y);
        var k = new Vector3(Ambient * (0.8f + (0.2f * sky))) + ((1f - Ambient) * diffuse * Color);
        return body * k;
    }
}
