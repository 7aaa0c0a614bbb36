using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Utilities.Components;

/// <summary>
/// Swings the noise strength of the particle system on its object between two values, easing over
/// <see cref="ControlledParameter.LerpTime"/> seconds along a curve and resting 10 seconds at each end.
/// Only the first controlled parameter is used, and it always drives the noise strength.
/// </summary>
public sealed class ParticlesParameterController : Behaviour
{
    private static readonly WaitForSeconds Rest = new(10f);

    public List<ControlledParameter> controlledParameters = new();

    private ParticleSystem? gameParticleSystem;

    protected override void OnCreate() => gameParticleSystem = GetComponent<ParticleSystem>();

    protected override void OnStart()
    {
        var p = controlledParameters[0];
        StartCoroutine(PingPongLerpParameter(p.MinValue, p.MaxValue, p.LerpTime, p.LerpCurve));
    }

    private IEnumerator PingPongLerpParameter(float minValue, float maxValue, float duration, AnimationCurve? lerpCurve)
    {
        var destination = maxValue;
        while (true)
        {
            var system = gameParticleSystem!;
            var start = system.NoiseStrength;
            var elapsed = 0f;
            while (elapsed < duration)
            {
                elapsed += World.Time.DeltaTime;
                var s = elapsed / duration;
                var k = lerpCurve?.Evaluate(s) ?? s;
                system.NoiseStrength = MathUtils.Lerp(start, destination, k);
                yield return null;
            }

            yield return Rest;
            destination = destination == maxValue ? minValue : maxValue;
        }
    }

    /// <summary>One swung value: the path names the parameter for designers; the controller always drives the noise strength.</summary>
    public readonly record struct ControlledParameter(string FloatParameterPath, float MinValue, float MaxValue, float LerpTime, AnimationCurve? LerpCurve);
}
