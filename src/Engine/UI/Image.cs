namespace Engine.UI;

/// <summary>
/// A filled rectangle over the element's area: the sprite stretched to it (tinted by the colour), or a plain
/// or rounded rectangle of the colour when there is no sprite.
/// </summary>
public sealed class Image : UiGraphic
{
    public Sprite? Sprite;

    /// <summary>Corner radius in canvas units; 0 for square corners (sprites are always drawn square).</summary>
    public float CornerRadius;
}
