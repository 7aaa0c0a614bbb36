using Engine;
using Engine.UI;

namespace Utilities.AlphaAnimation;

/// <summary>Fades a UI text, switching it off at alpha 0 like <see cref="AlphaAnimatedImage"/>.</summary>
public sealed class AlphaAnimatedLetteringUi : Renderable
{
    private Label? label;

    public override Color Color
    {
        get => Visual.Color;
        set => UiVisualSwitch.Apply(this, Visual, value);
    }

    private Label Visual => label ??= GetComponent<Label>() ?? throw new InvalidOperationException($"{Name} has no label to animate.");
}
