using Engine;
using Engine.Rendering;

namespace Utilities.AlphaAnimation;

public sealed class AlphaAnimatedSprite : Renderable
{
    private SpriteRenderer? sprite;

    public override Color Color
    {
        get => Visual.Color;
        set => Visual.Color = value;
    }

    private SpriteRenderer Visual => sprite ??= GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"{Name} has no sprite renderer to animate.");
}
