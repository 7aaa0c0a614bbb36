using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Emits and simulates particles in world space, headless, in its late frame hook on scaled game time (so time
/// scale 0 freezes it). Particles are drawn as small lit cubes. A system plays for <see cref="Duration"/>
/// seconds per loop, emitting <see cref="RateOverTime"/> particles a second plus its bursts; with
/// <see cref="PlayOnAwake"/> it starts whenever it is enabled, and it is cleared when disabled.
/// Methods that take <c>withChildren</c> also act on the systems of active descendants.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistrySlot
{
    private const float MaxSpinRadians = 3f;

    [Designer]
    private float duration = 5f;

    [Designer]
    private bool looping = true;

    [Designer]
    private bool playOnAwake = true;

    [Designer]
    private FloatRange startLifetime = new(5f);

    [Designer]
    private FloatRange startSpeed = new(5f);

    [Designer]
    private FloatRange startSize = new(0.2f);

    [Designer]
    private Color startColor = Color.White;

    [Designer]
    private float gravityModifier;

    [Designer]
    private int maxParticles = 1000;

    [Designer]
    private float rateOverTime = 10f;

    [Designer]
    private ParticleBurst[] bursts = [];

    [Designer]
    private EmitterShape shape = EmitterShape.Cone;

    [Designer]
    private float shapeRadius = 0.5f;

    [Designer]
    private float coneAngle = 25f;

    [Designer]
    private bool colorOverLifetimeEnabled;

    [Designer]
    private ParticleColor colorOverLifetime = new();

    [Designer]
    private float endSizeFactor = 1f;

    [Designer]
    private bool noiseEnabled;

    [Designer]
    private float noiseStrength = 1f;

    [Designer]
    private float noiseFrequency = 0.5f;

    [Designer]
    private float noiseScrollSpeed;

    /// <summary>Seed of this system's own random source; 0 derives one from the instance id.</summary>
    [Designer]
    private int randomSeed;

    private readonly List<ParticleSystem> family = new();
    private Particle[] particles = [];
    private int count;
    private GameRandom? random;
    private bool playing;
    private bool emitting;
    private float time;
    private float emitDebt;
    private float noiseTime;

    int IRegistrySlot.RegistrySlot { get; set; } = -1;

    /// <summary>Seconds of one loop (at least 0.05).</summary>
    public float Duration
    {
        get => duration;
        set => duration = MathF.Max(0.05f, value);
    }

    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public FloatRange StartLifetime
    {
        get => startLifetime;
        set => startLifetime = value;
    }

    public FloatRange StartSpeed
    {
        get => startSpeed;
        set => startSpeed = value;
    }

    public FloatRange StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    /// <summary>Colour of new particles; live particles keep the colour they were born with.</summary>
    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>Share of the world gravity (9.81 down) that pulls the particles.</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = value;
    }

    /// <summary>Most particles alive at once; emission pauses at the cap.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (particles.Length > maxParticles)
            {
                Array.Resize(ref particles, maxParticles);
                count = Math.Min(count, maxParticles);
            }
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = MathF.Max(0f, value);
    }

    /// <summary>A copy of the bursts; setting takes a copy.</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])bursts.Clone();
        set => bursts = (ParticleBurst[])(value ?? []).Clone();
    }

    public EmitterShape Shape
    {
        get => shape;
        set => shape = value;
    }

    public float ShapeRadius
    {
        get => shapeRadius;
        set => shapeRadius = MathF.Max(0f, value);
    }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle
    {
        get => coneAngle;
        set => coneAngle = Math.Clamp(value, 0f, 89f);
    }

    /// <summary>Whether <see cref="ColorOverLifetime"/> tints the particles.</summary>
    public bool ColorOverLifetimeEnabled
    {
        get => colorOverLifetimeEnabled;
        set => colorOverLifetimeEnabled = value;
    }

    /// <summary>
    /// The tint over a particle's life, multiplied with its start colour. The getter returns the live setting
    /// (changes to it act at once); setting stores a copy, so one setting can be given to many systems.
    /// </summary>
    public ParticleColor ColorOverLifetime
    {
        get => colorOverLifetime;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(value, colorOverLifetime))
            {
                colorOverLifetime = value.Clone();
            }
        }
    }

    /// <summary>Size at the end of life as a multiple of the start size (1 = constant size).</summary>
    public float EndSizeFactor
    {
        get => endSizeFactor;
        set => endSizeFactor = MathF.Max(0f, value);
    }

    public bool NoiseEnabled
    {
        get => noiseEnabled;
        set => noiseEnabled = value;
    }

    /// <summary>How far noise pushes the particles, in world units per second.</summary>
    public float NoiseStrength
    {
        get => noiseStrength;
        set => noiseStrength = value;
    }

    /// <summary>Spatial frequency of the noise: higher gives smaller swirls.</summary>
    public float NoiseFrequency
    {
        get => noiseFrequency;
        set => noiseFrequency = value;
    }

    /// <summary>How fast the noise field changes over time.</summary>
    public float NoiseScrollSpeed
    {
        get => noiseScrollSpeed;
        set => noiseScrollSpeed = value;
    }

    public int RandomSeed
    {
        get => randomSeed;
        set
        {
            randomSeed = value;
            random = null;
        }
    }

    /// <summary>Live particles.</summary>
    public int ParticleCount => count;

    /// <summary>Playing: started and not yet stopped with all its particles gone.</summary>
    public bool IsPlaying => playing;

    /// <summary>Making new particles (playing, and looping or within the first loop).</summary>
    public bool IsEmitting => emitting;

    public bool IsStopped => !playing && count == 0;

    /// <summary>Seconds into the current loop.</summary>
    public float Time => time;

    /// <summary>Starts emitting from the beginning of a loop; a system that is already emitting goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }

        foreach (var s in Family())
        {
            s.PlaySelf();
        }
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren)
        {
            StopSelf(behavior);
            return;
        }

        foreach (var s in Family())
        {
            s.StopSelf(behavior);
        }
    }

    /// <summary>Removes every live particle; emission goes on if the system is playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            count = 0;
            return;
        }

        foreach (var s in Family())
        {
            s.count = 0;
        }
    }

    /// <summary>True while the system (and with <paramref name="withChildren"/> any of its active descendants) emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren)
        {
            return emitting || count > 0;
        }

        foreach (var s in Family())
        {
            if (s.emitting || s.count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Emits <paramref name="n"/> particles now, whether playing or not (up to the cap).</summary>
    public void Emit(int n)
    {
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        for (var i = 0; i < n; i++)
        {
            EmitOne(pos, rot, scale);
        }
    }

    /// <summary>Copies up to <c>buffer.Length</c> live particles into <paramref name="buffer"/> and returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> entries of <paramref name="buffer"/> (at most <see cref="MaxParticles"/>).</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Clamp(size, 0, Math.Min(buffer.Length, maxParticles));
        EnsureCapacity();
        Array.Copy(buffer, particles, n);
        count = n;
    }

    public void SetParticles(Particle[] buffer) => SetParticles(buffer, buffer?.Length ?? 0);

    /// <summary>Read-only view of the live particles for the drawing layer (valid until the next update).</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>A particle's colour now: its start colour times the colour over lifetime.</summary>
    public Color GetCurrentColor(in Particle p)
    {
        var c = p.StartColor;
        if (!colorOverLifetimeEnabled)
        {
            return c;
        }

        var k = colorOverLifetime.Evaluate(p.LifeFraction);
        return new Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A);
    }

    /// <summary>A particle's edge length now, after the size over lifetime.</summary>
    public float GetCurrentSize(in Particle p) => p.StartSize * MathUtils.LerpUnclamped(1f, endSizeFactor, p.LifeFraction);

    protected internal override void OnEnable()
    {
        RenderRegistry.For(World).Add(this);
        if (playOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.For(World).Remove(this);
        playing = false;
        emitting = false;
        count = 0;
    }

    protected internal override void OnLateUpdate() => Simulate(World.Time.DeltaTime);

    protected internal override void OnCopiedFrom(Component source, CopyContext context)
    {
        // The setting is a reference; without this every copy would tint through the template's gradient.
        colorOverLifetime = colorOverLifetime.Clone();
    }

    private void PlaySelf()
    {
        if (emitting)
        {
            return;
        }

        playing = true;
        emitting = true;
        time = 0f;
        emitDebt = 0f;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            count = 0;
        }

        if (count == 0)
        {
            playing = false;
        }
    }

    private List<ParticleSystem> Family()
    {
        family.Clear();
        SceneObject.GetComponentsInChildren(family);
        if (family.Count == 0 || family[0] != this)
        {
            // Inactive systems are not in the walk; the caller still means this one.
            family.Remove(this);
            family.Insert(0, this);
        }

        return family;
    }

    private void Simulate(float dt)
    {
        if (dt <= 0f || (!playing && count == 0))
        {
            return;
        }

        AgeAndMove(dt);

        if (emitting)
        {
            var t = Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var scale = t.LossyScale;

            emitDebt += rateOverTime * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            for (var i = 0; i < n; i++)
            {
                EmitOne(pos, rot, scale);
            }

            var from = time;
            time += dt;
            if (time >= duration)
            {
                EmitBursts(from, duration, pos, rot, scale);
                if (looping)
                {
                    time %= duration;
                    EmitBursts(0f, time, pos, rot, scale);
                }
                else
                {
                    time = duration;
                    emitting = false;
                }
            }
            else
            {
                EmitBursts(from, time, pos, rot, scale);
            }
        }

        if (!emitting && count == 0)
        {
            playing = false;
        }
    }

    private void AgeAndMove(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        var noise = noiseEnabled && noiseStrength != 0f;
        noiseTime += dt * noiseScrollSpeed;
        var scroll = new Vector3(noiseTime, noiseTime * 0.7f, -noiseTime * 0.3f);

        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // Unordered removal: the last particle takes the dead one's place.
                count--;
                particles[i] = particles[count];
                continue;
            }

            p.Velocity += gravity;
            var move = p.Velocity * dt;
            if (noise)
            {
                move += ValueNoise.Sample3((p.Position * noiseFrequency) + scroll) * (noiseStrength * dt);
            }

            p.Position += move;
            var spin = p.AngularVelocity * dt;
            var angle = spin.Length();
            if (angle > 1e-6f)
            {
                p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / angle, angle) * p.Rotation);
            }

            i++;
        }
    }

    // Bursts whose time lies in [from, to); a burst at the very start of a loop fires when from is 0.
    private void EmitBursts(float from, float to, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        for (var b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(1, burst.Cycles);
            for (var c = 0; c < cycles; c++)
            {
                var at = burst.Time + (c * burst.Interval);
                if (at >= from && at < to)
                {
                    for (var k = 0; k < burst.Count; k++)
                    {
                        EmitOne(pos, rot, scale);
                    }
                }
            }
        }
    }

    private void EmitOne(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        EnsureCapacity();
        if (count >= maxParticles)
        {
            return;
        }

        var rng = random ??= new GameRandom(randomSeed != 0 ? randomSeed : InstanceId * 7919);
        var (local, dir) = SampleShape(rng);
        var lifetime = MathF.Max(0.001f, startLifetime.Sample(rng));
        var axis = VectorUtils.SafeNormalize(rng.InsideUnitSphere());
        particles[count++] = new Particle
        {
            Position = origin + Vector3.Transform(local * scale, rotation),
            Velocity = Vector3.Transform(dir, rotation) * startSpeed.Sample(rng),
            StartColor = startColor,
            StartSize = startSize.Sample(rng),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            Rotation = QuaternionUtils.Euler(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f)),
            AngularVelocity = axis * rng.Range(-MaxSpinRadians, MaxSpinRadians),
        };
    }

    private (Vector3 Local, Vector3 Direction) SampleShape(GameRandom rng)
    {
        switch (shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
                {
                    var dir = RandomDirection(rng);
                    if (shape == EmitterShape.Hemisphere)
                    {
                        dir.Y = MathF.Abs(dir.Y);
                    }

                    return (dir * (shapeRadius * MathF.Cbrt(rng.NextFloat())), dir);
                }

            case EmitterShape.Cone:
                {
                    var disc = rng.InsideUnitCircle();
                    var spread = MathF.Tan(coneAngle * MathUtils.Deg2Rad);
                    var dir = Vector3.Normalize(new Vector3(disc.X * spread, 1f, disc.Y * spread));
                    return (new Vector3(disc.X * shapeRadius, 0f, disc.Y * shapeRadius), dir);
                }

            default:
                return (Vector3.Zero, RandomDirection(rng));
        }
    }

    private static Vector3 RandomDirection(GameRandom rng)
    {
        while (true)
        {
            var v = rng.InsideUnitSphere();
            var l = v.LengthSquared();
            if (l > 1e-4f)
            {
                return v / MathF.Sqrt(l);
            }
        }
    }

    private void EnsureCapacity()
    {
        if (particles.Length != maxParticles)
        {
            Array.Resize(ref particles, maxParticles);
            count = Math.Min(count, maxParticles);
        }
    }
}
