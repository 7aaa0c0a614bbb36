/*
 * Checks the ParticleSystem's emission, lifetime, stopping, colour, noise and template copying by
 * stepping a World in frames of 0.1 seconds and counting live particles. Most tests get a stopped,
 * empty system from MakeSystem, set it up, call Play and then run frames. The expected counts
 * follow from rate, bursts, duration and lifetime, so changing Frame or the defaults in MakeSystem
 * shifts them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private const float Frame = 0.1f;
    private readonly World world = new();

    [Fact]
    public void EmitsItsRateAndBurstsAndDiesOutAfterASingleLoop()
    {
        var s = MakeSystem(looping: false);
        s.RateOverTime = 20f;
        s.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3, Cycles: 2, Interval: 0.2f)];
        s.StartLifetime = new FloatRange(2f);
        s.Play();

        world.RunFrames(10, Frame);
        // Ten frames cover the whole one-second duration: 20 particles from the rate, 5 from the
        // burst at 0, and 3 each at 0.5 and 0.7 from the two-cycle burst, 31 in all. None has
        // reached its 2-second lifetime yet.
        Assert.Equal((20 * 1) + 5 + 3 + 3, s.ParticleCount);
        Assert.False(s.IsEmitting);
        Assert.True(s.IsAlive());

        // Another 2.1 seconds outlasts even a particle born at the very end of the loop.
        world.RunFrames(21, Frame);
        Assert.Equal(0, s.ParticleCount);
        Assert.False(s.IsAlive());
        Assert.True(s.IsStopped);
    }

    [Fact]
    public void ALoopingSystemFiresItsBurstsAgainEveryLoop()
    {
        var s = MakeSystem(looping: true);
        s.Duration = 1f;
        s.RateOverTime = 0f;
        s.Bursts = [new ParticleBurst(0.05f, 4)];
        s.StartLifetime = new FloatRange(10f);
        s.Play();

        // 2.5 seconds reach the burst at 0.05, 1.05 and 2.05, so 3 times 4 particles; the
        // 10-second lifetime keeps them all alive.
        world.RunFrames(25, Frame);
        Assert.Equal(12, s.ParticleCount);
        Assert.True(s.IsAlive());
    }

    [Fact]
    public void StopAndClearEndsAtOnceWhileStopLetsParticlesLiveOut()
    {
        var s = MakeSystem(looping: true);
        s.StartLifetime = new FloatRange(0.55f);
        s.Play();
        world.RunFrames(3, Frame);
        Assert.True(s.ParticleCount > 0);

        // The oldest particle is at most 0.3 seconds old here, so one more frame stays under the
        // 0.55-second lifetime and the count must hold. The six frames after that outlast them
        // all.
        s.Stop();
        var left = s.ParticleCount;
        world.RunFrame(Frame);
        Assert.Equal(left, s.ParticleCount);
        Assert.True(s.IsAlive());
        world.RunFrames(6, Frame);
        Assert.False(s.IsAlive());

        s.Play();
        world.RunFrames(2, Frame);
        s.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, s.ParticleCount);
        Assert.False(s.IsAlive());
    }

    [Fact]
    public void AliveWithChildrenCountsAChildThatStillHasParticles()
    {
        var parent = MakeSystem(looping: false);
        var child = world.CreateObject("Sparks", parent.Transform).AddComponent<ParticleSystem>();
        child.Looping = false;
        child.Duration = 0.1f;
        child.StartLifetime = new FloatRange(5f);
        parent.Duration = 0.1f;
        parent.StartLifetime = new FloatRange(0.1f);
        // The test makes no Play call on the child itself. After 0.5 seconds the parent's
        // short-lived particles are gone while the child's live for 5, and Clear on the parent
        // must empty the child as well.
        parent.Play();
        world.RunFrames(5, Frame);

        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
        parent.Clear();
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void ParticlesReadAndWrittenBackKeepTheChanges()
    {
        var s = MakeSystem(looping: true);
        s.Play();
        world.RunFrames(5, Frame);
        var buffer = new Particle[s.MaxParticles];
        var n = s.GetParticles(buffer);
        Assert.Equal(s.ParticleCount, n);

        for (var i = 0; i < n; i++)
        {
            buffer[i].StartColor = Color.Green;
        }

        // The second argument sets the new live count, so passing n - 1 drops the last particle of
        // the buffer.
        s.SetParticles(buffer, n - 1);
        Assert.Equal(n - 1, s.ParticleCount);
        foreach (var p in s.LiveParticles)
        {
            Assert.Equal(Color.Green, p.StartColor);
        }
    }

    [Fact]
    public void ColourOverLifetimeMultipliesTheStartColourByTheGradientAtTheParticlesAge()
    {
        var s = MakeSystem(looping: true);
        s.StartColor = new Color(1f, 0.5f, 1f, 1f);
        s.ColorOverLifetimeEnabled = true;
        s.ColorOverLifetime = new ParticleColor(new Gradient
        {
            ColorKeys = [new(Color.White, 0f), new(Color.Blue, 1f)],
            AlphaKeys = [new(1f, 0f), new(0f, 1f)],
        });
        // One of two seconds remains, so the age is 0.5. The gradient gives (0.5, 0.5, 1) with
        // alpha 0.5 there, and multiplying by the start colour gives (0.5, 0.25, 1, 0.5).
        var p = new Particle { StartColor = s.StartColor, StartLifetime = 2f, RemainingLifetime = 1f };

        var c = s.GetCurrentColor(p);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.5f), c);

        s.ColorOverLifetime.Mode = ParticleColorMode.Color;
        s.ColorOverLifetime.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 1f), s.GetCurrentColor(p));
    }

    [Fact]
    public void NoisePushesParticlesOffThePathTheyWouldTakeWithoutIt()
    {
        // Each run gets its own World and the same seed, so noise is the only difference. Play is
        // not called: the system has to start by itself when added.
        Vector3[] Run(bool noise)
        {
            var w = new World();
            var s = w.CreateObject("Fx").AddComponent<ParticleSystem>();
            s.RandomSeed = 42;
            s.NoiseEnabled = noise;
            s.NoiseStrength = 3f;
            w.RunFrames(10, Frame);
            return s.LiveParticles.ToArray().Select(p => p.Position).ToArray();
        }

        var calm = Run(noise: false);
        var again = Run(noise: false);
        var noisy = Run(noise: true);
        Assert.Equal(calm, again);
        // Zip stops at the shorter sequence, so equal lengths are checked first. Average throws on
        // an empty sequence, so a run without particles fails too.
        Assert.Equal(calm.Length, noisy.Length);
        Assert.True(calm.Zip(noisy).Average(pair => Vector3.Distance(pair.First, pair.Second)) > 0.1f);
    }

    [Fact]
    public void FrozenTimeFreezesTheParticles()
    {
        var s = MakeSystem(looping: true);
        s.Play();
        world.RunFrames(3, Frame);
        var before = s.LiveParticles.ToArray();
        world.Time.TimeScale = 0f;
        world.RunFrames(5, Frame);
        Assert.Equal(before, s.LiveParticles.ToArray());
    }

    [Fact]
    public void CopiesOfATemplatePlayOnAwakeWithTheirOwnColourSetting()
    {
        var template = world.CreateTemplate("Effect");
        var t = template.AddComponent<ParticleSystem>();
        t.ColorOverLifetime = new ParticleColor(new Gradient());
        var copy = world.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.True(copy.IsPlaying);

        // The copy must own its gradient: fading its second alpha key to 0 leaves the template's
        // key at 1.
        copy.ColorOverLifetime.Gradient.SetAlphaKeyValue(1, 0f);
        Assert.Equal(1f, t.ColorOverLifetime.Gradient.GetAlphaKey(1).Alpha);

        world.RunFrames(5, Frame);
        Assert.True(copy.ParticleCount > 0);
        copy.SceneObject.SetActive(false);
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void EmissionStopsAtTheParticleCap()
    {
        var s = MakeSystem(looping: true);
        s.MaxParticles = 7;
        // At this rate 0.3 seconds would ask for about 300 particles, far over the cap of 7.
        s.RateOverTime = 1000f;
        s.Play();
        world.RunFrames(3, Frame);
        Assert.Equal(7, s.ParticleCount);
    }

    private ParticleSystem MakeSystem(bool looping)
    {
        var s = world.CreateObject("Effect").AddComponent<ParticleSystem>();
        // A system may start playing as soon as it is added, so it is stopped and emptied before
        // setup; otherwise early particles would upset the counts.
        s.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        s.Looping = looping;
        s.Duration = 1f;
        s.RandomSeed = 7;
        return s;
    }
}
