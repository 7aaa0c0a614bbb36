using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Utilities;
using Utilities.Components;
using Utilities.Particles;

namespace Game.Tests.Toolkit;

public sealed class ParticleEffectsTests : ToolkitWorld
{
    private readonly ParticleSystem hit;
    private readonly ParticleSystem smoke;
    private readonly ParticleEffectsController controller;

    public ParticleEffectsTests()
    {
        hit = Burst("Hit", Color.Yellow);
        smoke = Burst("Smoke", Color.Gray);
        var data = new ParticleEffectsControllerData
        {
            defaultParticles = [new ParticleSettings(hit, 0.5f), new ParticleSettings(smoke, 0f), new ParticleSettings(Burst("Hit", Color.Red), 9f)],
        };
        controller = Controller(data);
        Frames(1, 0.1f);
    }

    [Fact]
    public void ByNameAnEffectObeysItsCooldownAndTwoEffectsWithOneNameKeepTheFirst()
    {
        var warning = Assert.Single(Logged, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Hit'", warning.Message);

        var plays = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            var before = controller.PlayingCount;
            controller.CreateParticleInPoint("Hit", Color.Clear, Vector3.Zero);
            if (controller.PlayingCount > before)
            {
                plays.Add(i);
            }

            Frames(1, 0.1f);
        }

        Assert.Equal(new[] { 0, 5, 10 }, plays);

        controller.CreateParticleInPoint("Nothing", Color.Clear, Vector3.Zero);
        controller.CreateParticleInPoint("Nothing", Color.Clear, Vector3.Zero);
        Assert.Equal(2, Logged.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void AnInstanceIsTintedPlacedAndBackInThePoolTheFrameAfterItDies()
    {
        controller.CreateParticleInPoint(smoke, Color.Red, new Vector3(1f, 2f, 3f));
        var first = Playing();
        Assert.Equal(Color.Red, first.StartColor);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Same(controller.Transform, first.Transform.Parent);

        Frames(10, 0.1f);
        Assert.Equal(0, controller.PlayingCount);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Null(first.Transform.Parent);

        // Reused; a transparent black request gives the template's own colour back, not the last tint.
        controller.CreateParticleInPoint(smoke, Color.Clear, Vector3.Zero, QuaternionUtils.Euler(0f, 90f, 0f));
        Assert.Same(first, Playing());
        Assert.Equal(Color.Gray, first.StartColor);
    }

    [Fact]
    public void TheDefaultEffectIsTheFirstListedAndASecondControllerRemovesItself()
    {
        controller.CreateParticleInPoint(Color.Clear, Vector3.Zero);
        Assert.Equal("Hit", Playing().Name);
        Assert.Equal(0f, controller.SecondsSincePlayed("Hit"));

        var second = Controller(new ParticleEffectsControllerData());
        Frames(1, 0.1f);
        Assert.False(second.Exists());
        Assert.Same(controller, ParticleEffectsController.Instance);
    }

    [Fact]
    public void PrewarmedInstancesServeTheFirstPlaysAndEffectsPlayingAtASceneLoadGoBackToThePool()
    {
        World.Scenes.Register("Next", _ => { });
        var pooledBefore = ObjectPool.CurrentObjectsCount;
        var fresh = Burst("Fresh", Color.White);

        // The singleton goes first, so that the next controller takes over with data that prewarms.
        var warmData = new ParticleEffectsControllerData { defaultParticles = [new ParticleSettings(fresh, 0f, prewarm: 3)] };
        World.Destroy(controller.SceneObject);
        Frames(1, 0.1f);
        var warm = Controller(warmData);
        Assert.Equal(pooledBefore + 3, ObjectPool.CurrentObjectsCount);
        warm.CreateParticleInPoint("Fresh", Color.Clear, Vector3.Zero);
        Assert.Equal(pooledBefore + 2, ObjectPool.CurrentObjectsCount);

        World.Time.TimeScale = 0f;
        Frames(5, 0.1f);
        Assert.Equal(1, warm.PlayingCount);
        World.Scenes.LoadSceneNow("Next");
        Frames(1, 0.1f);
        Assert.Equal(0, warm.PlayingCount);
        Assert.Equal(pooledBefore + 3, ObjectPool.CurrentObjectsCount);
    }

    [Fact]
    public void SetColorRecoloursLiveParticlesAndFadesTheNewColourOverLife()
    {
        var system = World.CreateObject("live").AddComponent<ParticleSystem>();
        system.Emit(5);
        var colour = new Color(0.2f, 0.4f, 0.6f);
        system.SetColor(colour);
        Assert.All(system.LiveParticles.ToArray(), p => Assert.Equal(colour.G, p.StartColor.G, 2));
        var gradient = system.ColorOverLifetime.Gradient;
        Assert.Equal(colour, gradient.Evaluate(0.5f).WithAlpha(1f));
        Assert.Equal(1f, gradient.Evaluate(0f).A);
        Assert.Equal(0f, gradient.Evaluate(1f).A);
    }

    [Fact]
    public void TheNoiseSwingClimbsRestsTenSecondsAndFalls()
    {
        var o = World.CreateObject("noisy");
        o.SetActive(false);
        var system = o.AddComponent<ParticleSystem>();
        system.NoiseStrength = 0.5f;
        o.AddComponent<ParticlesParameterController>().controlledParameters =
            [new ParticlesParameterController.ControlledParameter("noise.strength", 0f, 1f, 2f, AnimationCurve.Linear(0f, 0f, 1f, 1f))];
        o.SetActive(true);
        Frames(10, 0.1f);
        Assert.Equal(0.75f, system.NoiseStrength, 3);
        Frames(10, 0.1f);
        Assert.Equal(1f, system.NoiseStrength, 3);
        Frames(95, 0.1f);
        Assert.Equal(1f, system.NoiseStrength, 3);
        Frames(15, 0.1f);
        Assert.InRange(system.NoiseStrength, 0.2f, 0.8f);
        Frames(20, 0.1f);
        Assert.Equal(0f, system.NoiseStrength, 3);
    }

    private ParticleSystem Playing() =>
        controller.Transform.Children.Select(c => c.SceneObject.GetComponent<ParticleSystem>()!).Single(p => p.SceneObject.ActiveSelf);

    private ParticleEffectsController Controller(ParticleEffectsControllerData data)
    {
        var o = World.CreateObject("Particles");
        o.SetActive(false);
        var c = o.AddComponent<ParticleEffectsController>();
        c.data = data;
        o.SetActive(true);
        return c;
    }

    private ParticleSystem Burst(string name, Color color)
    {
        var system = World.CreateTemplate(name).AddComponent<ParticleSystem>();
        system.Looping = false;
        system.PlayOnAwake = false;
        system.Duration = 0.1f;
        system.RateOverTime = 0f;
        system.Bursts = [new ParticleBurst(0f, 4)];
        system.StartLifetime = new FloatRange(0.3f);
        system.StartColor = color;
        return system;
    }
}
