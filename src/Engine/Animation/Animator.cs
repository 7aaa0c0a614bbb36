namespace Engine.Animation;

/// <summary>Holds the controller whose clips an object's animations come from.</summary>
public sealed class Animator : Component
{
    public AnimatorController? RuntimeAnimatorController;
}
