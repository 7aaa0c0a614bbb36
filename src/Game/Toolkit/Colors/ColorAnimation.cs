using Engine;

namespace Utilities.AlphaAnimation;

/// <summary>
/// The entry point for fades and colour blends; finds or makes the one <see cref="ColorAnimationHandler"/>.
/// Arguments an overload lacks: a duration of <see cref="DefaultDuration"/> seconds, no descendants, no destroy,
/// no delay. Call the overloads with a boolean fourth argument by name (<c>destroy:</c>, <c>animateChildren:</c>).
/// </summary>
public static class ColorAnimation
{
    public const float DefaultDuration = 0.5f;

    private static ColorAnimationHandler? colorAnimationHandler;

    private static ColorAnimationHandler ColorAnimationHandler
    {
        get
        {
            if (colorAnimationHandler.Exists() && colorAnimationHandler.World == World.Current)
            {
                return colorAnimationHandler;
            }

            var world = World.Current ?? throw new InvalidOperationException("No current world to animate colours in.");
            colorAnimationHandler = ColorAnimationHandler.Instance
                ?? world.FindObjectOfType<ColorAnimationHandler>()
                ?? world.CreateObject("Color Animation Handler").AddComponent<ColorAnimationHandler>();
            return colorAnimationHandler;
        }
    }

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, float duration, bool destroy = false,
        float initialDelay = 0f, Action<T>? postExecuteAction = null) where T : Component =>
        ColorAnimationHandler.AnimateAlpha(target, destinationAlpha, duration, false, destroy, initialDelay, postExecuteAction);

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, Action<T>? postExecuteAction = null) where T : Component =>
        ColorAnimationHandler.AnimateAlpha(target, destinationAlpha, DefaultDuration, false, false, 0f, postExecuteAction);

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, float duration, Action<T>? postExecuteAction) where T : Component =>
        ColorAnimationHandler.AnimateAlpha(target, destinationAlpha, duration, false, false, 0f, postExecuteAction);

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, float duration, bool animateChildren,
        Action<T>? postExecuteAction = null) where T : Component =>
        ColorAnimationHandler.AnimateAlpha(target, destinationAlpha, duration, animateChildren, false, 0f, postExecuteAction);

    public static Coroutine? AnimateAlpha<T>(T target, float destinationAlpha, float duration, float initialDelay,
        Action<T>? postExecuteAction = null) where T : Component =>
        ColorAnimationHandler.AnimateAlpha(target, destinationAlpha, duration, false, false, initialDelay, postExecuteAction);

    public static Coroutine? AnimateColor<T>(T target, Color targetColor, float duration, bool animateChildren,
        Action<T>? postExecuteAction = null) where T : Component =>
        ColorAnimationHandler.AnimateColor(target, targetColor, duration, animateChildren, false, 0f, postExecuteAction);

    public static Coroutine? AnimateColor<T>(T target, Color targetColor, float duration, Action<T>? postExecuteAction = null) where T : Component =>
        ColorAnimationHandler.AnimateColor(target, targetColor, duration, false, false, 0f, postExecuteAction);

    public static void StopAllAlphaAnimations(Component component) => ColorAnimationHandler.StopAlphaAnimations(component);

    public static void StopAllColorAnimations(Component component) => ColorAnimationHandler.StopColorAnimations(component);
}
