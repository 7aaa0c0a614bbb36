using Engine;
using Engine.UI;

namespace Utilities.AlphaAnimation;

/// <summary>Fades a UI image; a fully transparent image is switched off (no raycasts) and back on when it shows again.</summary>
public sealed class AlphaAnimatedImage : Renderable
{
    private Image? image;

    public override Color Color
    {
        get => Visual.Color;
        set => UiVisualSwitch.Apply(this, Visual, value);
    }

    private Image Visual => image ??= GetComponent<Image>() ?? throw new InvalidOperationException($"{Name} has no image to animate.");
}
