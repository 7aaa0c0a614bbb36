using Engine;
using Utilities.AlphaAnimation;

namespace BlockArena.Content.Effects;

/// <summary>
/// Fades a panel in whenever it is shown: every image and text below it starts see-through and reaches its own
/// alpha in <see cref="duration"/> seconds. The fade counts unscaled time, because panels show while the game's
/// time stands still (a time-out sets the time scale to 0 in the very frame its panel appears, the pause menu
/// freezes it): a fade on game time would stop where it stood and leave the panel barely visible.
/// </summary>
public sealed class PanelFader : Behaviour
{
    public float duration = 0.35f;

    private Renderable[] parts = [];
    private float shownFor;

    /// <summary>How far the fade has come: 0 just shown, 1 at the panel's full opacity.</summary>
    public float Progress => duration > 0f ? MathUtils.Clamp01(shownFor / duration) : 1f;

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
        shownFor = 0f;
        Write(Progress);
    }

    protected override void OnUpdate()
    {
        if (shownFor >= duration)
        {
            return;
        }

        shownFor += World.Time.UnscaledDeltaTime;
        Write(Progress);
    }

    private void Write(float k)
    {
        foreach (var part in parts)
        {
            if (part.Exists())
            {
                part.Color = part.Color.WithAlpha(part.UpperBound * k);
            }
        }
    }
}
