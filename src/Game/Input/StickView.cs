using System.Numerics;
using BlockArena.Cars;
using Engine;
using Engine.UI;

namespace BlockArena.Input;

/// <summary>
/// Draws the player's floating stick while the finger (mouse) is down on the field: a faint disc at the anchor,
/// as wide as the stick's reach, and a knob at the finger. Both come from the car's own stick, so the anchor is
/// seen being dragged along once the finger goes past the reach. Hidden when the finger lifts, over the UI, and
/// while the match is not running (menu, pause, time-out). Sits on a pixel canvas below the HUD.
/// </summary>
public sealed class StickView : Behaviour
{
    public Player? player;
    public UiRect? ring;
    public UiRect? knob;

    /// <summary>Whether the stick was drawn in the last frame.</summary>
    public bool IsShown => ring.Exists() && ring.SceneObject.ActiveSelf;

    protected override void OnLateUpdate()
    {
        var input = World.Input;
        var shown = player.Exists() && player.CanMove && input.GetPointerHeld() && World.Time.TimeScale > 0f;
        if (ring.Exists() && ring.SceneObject.ActiveSelf != shown)
        {
            ring.SceneObject.SetActive(shown);
        }

        if (knob.Exists() && knob.SceneObject.ActiveSelf != shown)
        {
            knob.SceneObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        // The stick lives in inches of screen; the canvas counts pixels from the lower left.
        var dpi = World.Screen.Dpi;
        var reach = player!.StickRadius * dpi;
        if (ring.Exists())
        {
            ring.AnchoredPosition = player.PrevDelta * dpi;
            ring.SizeDelta = new Vector2(2f * reach);
            if (ring.SceneObject.GetComponent<Image>() is { } image)
            {
                image.CornerRadius = reach;
            }
        }

        if (knob.Exists())
        {
            knob.AnchoredPosition = player.CurrentDelta * dpi;
        }
    }
}
