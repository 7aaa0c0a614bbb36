using Engine;
using Engine.Rendering;
using Utilities.Particles;

namespace BlockArena.Content.Effects;

/// <summary>
/// The particle templates of the game's effects, made once per world (templates belong to no scene, so they
/// outlive restarts together with the effects controller that plays them).
/// </summary>
internal sealed class EffectTemplates
{
    private EffectTemplates(World world)
    {
        Data = new ParticleEffectsControllerData
        {
            defaultParticles =
            [
                Entry(Sparks(world), EffectNames.DrillHitCooldown, deaths: 0),
                Entry(Puff(world), EffectNames.BlockKnockedOffCooldown, deaths: 0),
                Entry(Blast(world), EffectNames.CarDeathCooldown, deaths: 4),
                Entry(Sparkle(world), EffectNames.PickUpCooldown, deaths: 0),
                Entry(Confetti(world), EffectNames.ConfettiCooldown, deaths: 3),
            ],
        };
    }

    public ParticleEffectsControllerData Data { get; }

    public static EffectTemplates Of(World world) => world.Service(static w => new EffectTemplates(w));

    /// <summary>
    /// An effect with as many pooled instances as its cooldown lets play at once (its whole life over the
    /// cooldown, and one more for the frame in which a finished one goes back), so a fight never clones one.
    /// Effects without a cooldown get <paramref name="deaths"/> instances: deaths and wins do not come in crowds.
    /// </summary>
    private static ParticleSettings Entry(ParticleSystem system, float cooldown, int deaths)
    {
        var life = system.Duration + system.StartLifetime.Max;
        var prewarm = cooldown > 0f ? (int)MathF.Ceiling(life / cooldown) + 1 : deaths;
        return new ParticleSettings(system, cooldown, prewarm);
    }

    private static ParticleSystem Sparks(World world)
    {
        var p = OneShot(world, EffectNames.DrillHit, count: 10, lifetime: new FloatRange(0.2f, 0.4f));
        p.StartSpeed = new FloatRange(3f, 6f);
        p.StartSize = new FloatRange(0.16f, 0.3f);
        p.StartColor = new Color(1f, 0.85f, 0.35f);
        p.GravityModifier = 0.5f;
        p.EndSizeFactor = 0.3f;
        return p;
    }

    private static ParticleSystem Puff(World world)
    {
        var p = OneShot(world, EffectNames.BlockKnockedOff, count: 8, lifetime: new FloatRange(0.35f, 0.6f));
        p.StartSpeed = new FloatRange(1f, 2.5f);
        p.StartSize = new FloatRange(0.3f, 0.5f);
        p.StartColor = new Color(0.85f, 0.85f, 0.8f);
        p.EndSizeFactor = 0.2f;
        return p;
    }

    private static ParticleSystem Blast(World world)
    {
        var p = OneShot(world, EffectNames.CarDeath, count: 60, lifetime: new FloatRange(0.5f, 1.1f));
        p.StartSpeed = new FloatRange(4f, 9f);
        p.StartSize = new FloatRange(0.3f, 0.6f);
        p.StartColor = new Color(1f, 0.5f, 0.2f);
        p.GravityModifier = 0.8f;
        p.EndSizeFactor = 0.1f;
        return p;
    }

    private static ParticleSystem Sparkle(World world)
    {
        var p = OneShot(world, EffectNames.PickUp, count: 12, lifetime: new FloatRange(0.3f, 0.55f));
        p.Shape = EmitterShape.Hemisphere;
        p.StartSpeed = new FloatRange(1.5f, 3f);
        p.StartSize = new FloatRange(0.16f, 0.28f);
        p.StartColor = new Color(0.5f, 1f, 0.55f);
        p.GravityModifier = -0.2f;
        return p;
    }

    private static ParticleSystem Confetti(World world)
    {
        var p = OneShot(world, EffectNames.Confetti, count: 90, lifetime: new FloatRange(1.2f, 2f));
        p.StartSpeed = new FloatRange(5f, 10f);
        p.StartSize = new FloatRange(0.2f, 0.35f);
        p.StartColor = new Color(1f, 0.84f, 0.2f);
        p.GravityModifier = 0.9f;
        return p;
    }

    private static ParticleSystem OneShot(World world, string name, int count, FloatRange lifetime)
    {
        var p = world.CreateTemplate(name).AddComponent<ParticleSystem>();
        p.Looping = false;
        p.PlayOnAwake = false;
        p.Duration = 0.1f;
        p.RateOverTime = 0f;
        p.Bursts = [new ParticleBurst(0f, count)];
        p.Shape = EmitterShape.Sphere;
        p.ShapeRadius = 0.3f;
        p.StartLifetime = lifetime;
        p.MaxParticles = count;
        return p;
    }
}
