using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Utilities;
using Utilities.Particles;

namespace Bench;

/// <summary>
/// Steady-state frame cost of the toolkit's busiest paths. <see cref="PooledBurstFrame"/>: one frame in which one
/// short particle burst is requested from the effects controller (pulled from the pool, placed, tinted, played)
/// while earlier ones finish and go back to the pool. <see cref="TweenFrame"/>: one frame with 1,000 position
/// tweens running at once. One operation is one frame; the goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class ToolkitBenchmark
{
    private World burstWorld = null!;
    private World tweenWorld = null!;
    private ParticleEffectsController effects = null!;
    private ParticleSystem template = null!;
    private int frame;

    [Params(1_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        burstWorld = NewWorld();
        template = burstWorld.CreateTemplate("Burst").AddComponent<ParticleSystem>();
        template.Looping = false;
        template.PlayOnAwake = false;
        template.Duration = 0.1f;
        template.RateOverTime = 0f;
        template.Bursts = [new ParticleBurst(0f, 30)];
        template.StartLifetime = new FloatRange(0.3f);
        var host = burstWorld.CreateObject("Effects");
        host.SetActive(false);
        effects = host.AddComponent<ParticleEffectsController>();
        effects.data = new ParticleEffectsControllerData { defaultParticles = [new ParticleSettings(template, 0f)] };
        host.SetActive(true);

        // Warm up: enough frames for the pool to hold every instance that a steady stream needs.
        for (var i = 0; i < 300; i++)
        {
            PooledBurstFrame();
        }

        tweenWorld = NewWorld();
        for (var i = 0; i < Tweens; i++)
        {
            var t = tweenWorld.CreateObject("t" + i).Transform;
            t.MovePosition(new Vector3(i, 0f, 1000f), 1e6f);
        }

        tweenWorld.RunFrames(10);
    }

    [Benchmark]
    public void PooledBurstFrame()
    {
        World.Current = burstWorld;
        effects.CreateParticleInPoint(template, (frame++ & 1) == 0 ? Color.Red : Color.Clear, new Vector3(frame % 7, 0f, 0f));
        burstWorld.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void TweenFrame()
    {
        World.Current = tweenWorld;
        tweenWorld.RunFrame(1f / 60f);
    }

    private static World NewWorld()
    {
        var world = new World(1);
        world.Log.WriteToConsole = false;
        world.Scenes.Register("Main", _ => { });
        world.Scenes.LoadSceneNow("Main");
        World.Current = world;
        return world;
    }
}
