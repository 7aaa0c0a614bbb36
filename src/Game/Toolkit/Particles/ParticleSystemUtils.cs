using Engine;
using Engine.Rendering;

namespace Utilities;

public static class ParticleSystemUtils
{
    /// <summary>
    /// Recolours a system at once: its colour over lifetime becomes <paramref name="newColor"/> fading from alpha 1
    /// at birth to 0 at the end of life, and every live particle takes the colour as its start colour.
    /// </summary>
    public static void SetColor(this ParticleSystem particleSystem, Color newColor)
    {
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(newColor, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        particleSystem.ColorOverLifetime = new ParticleColor(gradient);
        particleSystem.ColorOverLifetimeEnabled = true;

        var particles = new Particle[particleSystem.MaxParticles];
        var count = particleSystem.GetParticles(particles);
        var stored = Quantize(newColor);
        for (var i = 0; i < count; i++)
        {
            particles[i].StartColor = stored;
        }

        particleSystem.SetParticles(particles, count);
    }

    /// <summary>Particles store their start colour with 8 bits a channel.</summary>
    private static Color Quantize(Color c) =>
        new(Byte(c.R) / 255f, Byte(c.G) / 255f, Byte(c.B) / 255f, Byte(c.A) / 255f);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
