using Engine;
using Engine.UI;

namespace Utilities.AlphaAnimation;

/// <summary>The UI adapters' shared rule: write the colour, switch the graphic off at alpha 0, on again above it.</summary>
internal static class UiVisualSwitch
{
    public static void Apply(Renderable adapter, UiGraphic graphic, Color value)
    {
        graphic.Color = value;
        if (value.A <= 0f && graphic.Enabled)
        {
            adapter.DisabledFromAnimator = true;
            graphic.Enabled = false;
        }
        else if (value.A > 0f && adapter.DisabledFromAnimator && !graphic.Enabled)
        {
            graphic.Enabled = true;
        }
    }
}
