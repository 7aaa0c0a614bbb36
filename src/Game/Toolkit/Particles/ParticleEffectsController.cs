using System.Numerics;
using Engine;
using Engine.Rendering;
using Utilities.Patterns;

namespace Utilities.Particles;

/// <summary>
/// Plays one-shot particle effects at points: instances come from the object pool, are placed, tinted and played,
/// and go back to the pool in the first frame in which they are no longer alive, so a busy fight allocates nothing
/// once the pool is warm. Effects asked for by name obey a cooldown per effect. It survives scene loads.
/// <para>
/// Choices: two effects with one name keep the first and log one warning; a name that no effect carries does
/// nothing and is warned about once; a colour of (0, 0, 0, 0) gives the template's own start colour, also to a
/// reused instance that an earlier play tinted. Effects still playing when a new scene loads (frozen by a time scale of
/// 0, say) belonged to the scene that went away: they are cleared and go back to the pool rather than carry on in
/// the next one. An entry's <see cref="ParticleSettings.prewarm"/> instances are made at creation and pooled; as
/// children of this object they live in the kept scene, so the pool stays warm across restarts.
/// </para>
/// </summary>
public sealed class ParticleEffectsController : MonoSingleton<ParticleEffectsController>
{
    /// <summary>Seconds since the last play of an effect that was never played.</summary>
    private const float NeverPlayed = float.MaxValue;

    public ParticleEffectsControllerData? data;

    private readonly List<ParticleSystem> enabledParticles = new();
    private readonly Dictionary<string, float> trackers = new();
    private readonly List<string> trackedNames = new();
    private readonly HashSet<string> warnedNames = new();
    private int sceneLoads;

    /// <summary>Effects now playing.</summary>
    public int PlayingCount => enabledParticles.Count;

    /// <summary>Plays an instance of <paramref name="template"/> at <paramref name="point"/>; a missing template does nothing.</summary>
    public void CreateParticleInPoint(ParticleSystem? template, Color color, Vector3 point) =>
        Play(template, color, point, null);

    public void CreateParticleInPoint(ParticleSystem? template, Color color, Vector3 point, Quaternion rotation) =>
        Play(template, color, point, rotation);

    /// <summary>Plays the default effect (the first listed), subject to its cooldown.</summary>
    public void CreateParticleInPoint(Color color, Vector3 point)
    {
        var entry = data!.DefaultParticles[0];
        if (entry.system is { } system && CooledDown(system.Name, entry.cooldown))
        {
            Play(system, color, point, null);
        }
    }

    /// <summary>Plays the effect whose template is named <paramref name="particleName"/>, subject to its cooldown.</summary>
    public void CreateParticleInPoint(string particleName, Color color, Vector3 point) =>
        PlayByName(particleName, color, point, null);

    public void CreateParticleInPoint(string particleName, Color color, Vector3 point, Quaternion rotation) =>
        PlayByName(particleName, color, point, rotation);

    /// <summary>Seconds since the named effect last played, or null when it is not tracked; float.MaxValue when never played.</summary>
    public float? SecondsSincePlayed(string particleName) =>
        trackers.TryGetValue(particleName, out var seconds) ? seconds : null;

    protected override void OnCreate()
    {
        ObjectPool.IsLoggingEnabled = false;
        sceneLoads = World.Scenes.LoadCount;
        base.OnCreate();
        if (!ReferenceEquals(InstanceIn(World), this) || data is null)
        {
            return;
        }

        foreach (var entry in data.DefaultParticles)
        {
            if (entry.system is not { } system)
            {
                continue;
            }

            if (!trackers.TryAdd(system.Name, NeverPlayed))
            {
                World.Log.Warning($"Particle effects: a second effect named '{system.Name}' is ignored; names must be unique.");
                continue;
            }

            trackedNames.Add(system.Name);
            Prewarm(system, entry.prewarm);
        }
    }

    private void Prewarm(ParticleSystem template, int count)
    {
        if (count <= 0)
        {
            return;
        }

        var made = new ParticleSystem?[count];
        for (var i = 0; i < count; i++)
        {
            made[i] = ObjectPool.PullOrCreate(template);
            made[i]?.Transform.SetParent(Transform, keepWorldPose: false);
        }

        ObjectPool.Push(made);
    }

    protected override void OnUpdate()
    {
        if (sceneLoads != World.Scenes.LoadCount)
        {
            sceneLoads = World.Scenes.LoadCount;
            foreach (var instance in enabledParticles)
            {
                if (instance.Exists())
                {
                    instance.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
                    ObjectPool.Push(instance);
                }
            }

            enabledParticles.Clear();
        }

        var dt = World.Time.DeltaTime;
        foreach (var name in trackedNames)
        {
            var seconds = trackers[name];
            if (seconds < NeverPlayed)
            {
                trackers[name] = seconds + dt;
            }
        }

        var kept = 0;
        for (var i = 0; i < enabledParticles.Count; i++)
        {
            var instance = enabledParticles[i];
            if (instance.Exists() && instance.IsAlive())
            {
                enabledParticles[kept++] = instance;
            }
            else
            {
                ObjectPool.Push(instance);
            }
        }

        enabledParticles.RemoveRange(kept, enabledParticles.Count - kept);
    }

    private void PlayByName(string particleName, Color color, Vector3 point, Quaternion? rotation)
    {
        var list = data?.DefaultParticles;
        if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                if (entry.system is { } system && system.Name == particleName)
                {
                    if (CooledDown(particleName, entry.cooldown))
                    {
                        Play(system, color, point, rotation);
                    }

                    return;
                }
            }
        }

        if (warnedNames.Add(particleName))
        {
            World.Log.Warning($"Particle effects: no effect named '{particleName}'.");
        }
    }

    private bool CooledDown(string name, float cooldown) =>
        trackers.TryGetValue(name, out var seconds) && seconds >= cooldown;

    private void Play(ParticleSystem? template, Color color, Vector3 point, Quaternion? rotation)
    {
        if (!template.Exists())
        {
            return;
        }

        var name = template.Name;
        if (trackers.ContainsKey(name))
        {
            trackers[name] = 0f;
        }

        var instance = ObjectPool.PullOrCreate(template);
        if (instance is null)
        {
            return;
        }

        var t = instance.Transform;
        t.SetParent(Transform, keepWorldPose: true);
        instance.StartColor = color == Color.Clear ? template.StartColor : color;
        if (rotation is { } r)
        {
            t.SetPositionAndRotation(point, r);
        }
        else
        {
            t.Position = point;
        }

        instance.Play();
        enabledParticles.Add(instance);
    }
}
