using Engine.Animation;

namespace Utilities;

public static class AnimatorUtils
{
    /// <summary>
    /// Seconds of the first clip of the animator's controller named exactly <paramref name="animationName"/>;
    /// 0 for an empty name. A name that no clip carries is an error.
    /// </summary>
    public static float GetAnimationLength(this Animator animator, string animationName)
    {
        if (string.IsNullOrEmpty(animationName))
        {
            return 0f;
        }

        var clips = animator.RuntimeAnimatorController?.AnimationClips ?? [];
        return clips.First(c => c.Name == animationName).Length;
    }
}
