using System.Numerics;

namespace Engine.Window.Rendering;

/// <summary>Colours as four unsigned bytes, red in the lowest, as OpenGL reads a normalized byte vector.</summary>
internal static class ColorBytes
{
    public static uint Pack(Color c) => Pack(c.R, c.G, c.B, c.A);

    public static uint Pack(Vector3 rgb, float a) => Pack(rgb.X, rgb.Y, rgb.Z, a);

    public static uint Pack(float r, float g, float b, float a) =>
        ToByte(r) | (ToByte(g) << 8) | (ToByte(b) << 16) | (ToByte(a) << 24);

    /// <summary>The four channels back as 0..1 (x = red, w = alpha).</summary>
    public static Vector4 Unpack(uint packed) =>
        new Vector4(packed & 0xFF, (packed >> 8) & 0xFF, (packed >> 16) & 0xFF, packed >> 24) / 255f;

    private static uint ToByte(float v) => (uint)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);
}
