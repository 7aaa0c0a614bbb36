using Engine;
using Utilities.AlphaAnimation;

namespace BlockArena.Content.Effects;

/// <summary>
/// Fades a panel in whenever it is shown: every image and text below it starts see-through and reaches its own
/// alpha in <see cref="duration"/> seconds. While the game's time stands still (after a time-out, in the pause
/// menu) the panel shows at once, since a fade on game time would never finish.
/// </summary>
public sealed class PanelFader : Behaviour
{
    public float duration = 0.35f;

    private Renderable[] parts = [];

    /// <summary>Puts colour adapters on every image and text below <paramref name="panel"/>, each capped at its own alpha.</summary>
    public static PanelFader AddTo(SceneObject panel)
    {
        foreach (var image in panel.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true))
        {
            image.SceneObject.AddComponent<AlphaAnimatedImage>().UpperBound = image.Color.A;
        }

        foreach (var label in panel.GetComponentsInChildren<Engine.UI.Label>(includeInactive: true))
        {
            label.SceneObject.AddComponent<AlphaAnimatedLetteringUi>().UpperBound = label.Color.A;
        }

        return panel.AddComponent<PanelFader>();
    }

    protected override void OnCreate() => parts = GetComponentsInChildren<Renderable>(includeInactive: true);

    protected override void OnEnable()
    {
        var still = World.Time.TimeScale <= 0f;
        foreach (var part in parts)
        {
            if (part.Exists())
            {
                part.Color = part.Color.WithAlpha(still ? part.UpperBound : 0f);
            }
        }

        if (!still)
        {
            ColorAnimation.AnimateAlpha(Transform, 1f, duration, animateChildren: true);
        }
    }
}
