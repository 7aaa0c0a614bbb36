using Engine;
using Utilities.AlphaAnimation;

namespace BlockArena.Match;

/// <summary>How opaque a panel is now, whatever fades it: the least share of its full alpha among its faded parts.</summary>
public static class PanelOpacity
{
    /// <summary>1 at the panel's full opacity (and for a panel without faded parts), 0 when it is see-through.</summary>
    public static float Of(SceneObject panel)
    {
        var opacity = 1f;
        foreach (var part in panel.GetComponentsInChildren<Renderable>(includeInactive: true))
        {
            if (part.UpperBound > 0f)
            {
                opacity = MathF.Min(opacity, part.Color.A / part.UpperBound);
            }
        }

        return opacity;
    }
}
