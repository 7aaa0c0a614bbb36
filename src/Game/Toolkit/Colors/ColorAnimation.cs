using Engine;

namespace Utilities.AlphaAnimation;

/// <summary>
/// The entry point for fades and colour blends; finds or makes the target world's one <see cref="ColorAnimationHandler"/>.
/// Arguments an overload lacks: a duration of <see cref="DefaultDuration"/> seconds, no descendants, no destroy,
/// no delay. Call the overloads with a boolean fourth argument by name (<c>destroy:</c>, <c>animateChildren:</c>).
/// </summary>
public static class ColorAnimation
{
    public const float DefaultDuration = 0.5f;

    // The handler of the target's world, so animations run in the world that draws the target.
    private static ColorAnimationHandler HandlerOf(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var world = target.World;
        return ColorAnimationHandler.InstanceIn(world)
            ?? world.FindObjectOfType<ColorAnimationHandler>()
            ?? world.CreateObject("Color Animation Handler").AddComponent<ColorAnimationHandler>();
    }

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, float duration, bool destroy = false,
        float initialDelay = 0f, Action<T>? postExecuteAction = null) where T : Component =>
        HandlerOf(target).AnimateAlpha(target, destinationAlpha, duration, false, destroy, initialDelay, postExecuteAction);

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, Action<T>? postExecuteAction = null) where T : Component =>
        HandlerOf(target).AnimateAlpha(target, destinationAlpha, DefaultDuration, false, false, 0f, postExecuteAction);

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, float duration, Action<T>? postExecuteAction) where T : Component =>
        HandlerOf(target).AnimateAlpha(target, destinationAlpha, duration, false, false, 0f, postExecuteAction);

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, float duration, bool animateChildren,
        Action<T>? postExecuteAction = null) where T : Component =>
        HandlerOf(target).AnimateAlpha(target, destinationAlpha, duration, animateChildren, false, 0f, postExecuteAction);

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, float duration, float initialDelay,
        Action<T>? postExecuteAction = null) where T : Component =>
        HandlerOf(target).AnimateAlpha(target, destinationAlpha, duration, false, false, initialDelay, postExecuteAction);

    public static Coroutine? AnimateColor<T>(T target, Color targetColor, float duration, bool animateChildren,
        Action<T>? postExecuteAction = null) where T : Component =>
        HandlerOf(target).AnimateColor(target, targetColor, duration, animateChildren, false, 0f, postExecuteAction);

    public static Coroutine? AnimateColor<T>(T target, Color targetColor, float duration, Action<T>? postExecuteAction = null) where T : Component =>
        HandlerOf(target).AnimateColor(target, targetColor, duration, false, false, 0f, postExecuteAction);

    public static void StopAllAlphaAnimations(Component component) => HandlerOf(component).StopAlphaAnimations(component);

    public static void StopAllColorAnimations(Component component) => HandlerOf(component).StopColorAnimations(component);
}
