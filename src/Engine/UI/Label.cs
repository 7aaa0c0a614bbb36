namespace Engine.UI;

/// <summary>
/// A text over the element's area. Lines break only at line breaks in the text (no wrapping); text wider than the
/// rectangle runs past its edges (aligned as asked), so a value that grows never disappears.
/// </summary>
public sealed class Label : UiGraphic
{
    [Designer]
    private string text = string.Empty;

    /// <summary>Height of a line's letters in canvas units (scaled with the canvas when drawn).</summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public bool Bold;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }
}
