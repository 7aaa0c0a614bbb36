using Engine;
using Engine.Rendering;

namespace Utilities.AlphaAnimation;

/// <summary>Fades a 3D text.</summary>
public sealed class AlphaAnimatedLettering : Renderable
{
    private TextMesh? text;

    public override Color Color
    {
        get => Visual.Color;
        set => Visual.Color = value;
    }

    private TextMesh Visual => text ??= GetComponent<TextMesh>() ?? throw new InvalidOperationException($"{Name} has no 3D text to animate.");
}
