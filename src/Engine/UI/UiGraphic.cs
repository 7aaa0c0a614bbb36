namespace Engine.UI;

/// <summary>
/// Something a UI element draws (an image or a text). A disabled graphic is neither drawn nor hit by the pointer.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this graphic; a hit on it goes to the handlers on its object or above.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawn: set by a button or toggle to show its state.</summary>
    [NotCopied]
    public Color Tint = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);
}
