namespace Engine.Animation;

/// <summary>The clips an <see cref="Animator"/> can play, in the order a designer listed them. A shared asset.</summary>
public sealed class AnimatorController
{
    public AnimatorController(params AnimationClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        AnimationClips = clips;
    }

    public IReadOnlyList<AnimationClip> AnimationClips { get; }
}
