using Engine;
using Engine.Rendering;

namespace Utilities.AlphaAnimation;

/// <summary>
/// Fades a particle system through its colour over lifetime: the alpha is that of the gradient's second alpha key,
/// and a write sets every inner alpha key (not the first and last, which shape birth and death). The colour
/// part reads the setting's constant colour; writes leave r, g and b alone.
/// </summary>
public sealed class AlphaAnimatedParticles : Renderable
{
    private ParticleSystem? system;

    public override Color Color
    {
        get
        {
            var setting = Visual.ColorOverLifetime;
            return setting.Color.WithAlpha(setting.Gradient.GetAlphaKey(1).Alpha);
        }
        set
        {
            var setting = Visual.ColorOverLifetime;
            var gradient = setting.Gradient;
            for (var i = 1; i < gradient.AlphaKeyCount - 1; i++)
            {
                gradient.SetAlphaKeyValue(i, value.A);
            }

            gradient.Mode = GradientMode.Blend;
            Visual.ColorOverLifetime = setting;
        }
    }

    private ParticleSystem Visual => system ??= GetComponent<ParticleSystem>() ?? throw new InvalidOperationException($"{Name} has no particle system to animate.");
}
