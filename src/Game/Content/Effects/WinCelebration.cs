using System.Numerics;
using BlockArena.Toolkit;
using Engine;
using Engine.Animation;
using Utilities;
using Utilities.Particles;

namespace BlockArena.Content.Effects;

/// <summary>
/// The win effect's show: when its object is switched on, the ring springs open with an overshoot, spins, and
/// confetti bursts in front of the camera, three times half a second apart. After <see cref="showSeconds"/> the
/// ring shrinks away and switches itself off, rather than spinning over the field for the rest of the match.
/// </summary>
public sealed class WinCelebration : Behaviour
{
    public MatchEffects? matchEffects;

    /// <summary>Game seconds from the start of the show until the ring starts to shrink away.</summary>
    public float showSeconds = 3.5f;

    /// <summary>Game seconds the ring takes to shrink away.</summary>
    public float shrinkSeconds = 0.4f;

    private static readonly AnimationCurve Spring = new(new Keyframe(0f, 0f), new Keyframe(0.6f, 1.15f), new Keyframe(1f, 1f));
    private static readonly Color[] Colors = [new(1f, 0.84f, 0.2f), new(0.3f, 0.6f, 1f), new(1f, 0.4f, 0.5f)];

    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(0.01f);
        Transform.MoveScale(Vector3.One, 0.6f, Spring);
        var spin = GetComponent<Rotating>() ?? SceneObject.AddComponent<Rotating>();
        spin.angle = new Vector3(0f, 0f, 1f);
        spin.speed = 1.5f;
        StartCoroutine(Bursts());
    }

    private System.Collections.IEnumerator Bursts()
    {
        for (var i = 0; i < 3; i++)
        {
            // Placed in the camera's frame (the ring's parent), not the spinning ring's own.
            var local = Transform.LocalPosition + new Vector3((i - 1) * 3f, -2f, 0f);
            var point = Transform.Parent is { } parent ? parent.TransformPoint(local) : Transform.Position;
            matchEffects?.Play(EffectNames.Confetti, Colors[i], point);
            yield return new WaitForSeconds(0.5f);
        }

        yield return new WaitForSeconds(MathF.Max(0f, showSeconds - 1.5f));
        Transform.MoveScale(new Vector3(0.01f), shrinkSeconds);
        yield return new WaitForSeconds(shrinkSeconds);
        SceneObject.SetActive(false);
    }
}
