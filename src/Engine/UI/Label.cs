namespace Engine.UI;

/// <summary>
/// A text over the element's area. Lines break only at line breaks in the text (no wrapping); text wider than the
/// rectangle runs past its edges (aligned as asked), so a value that grows never disappears.
/// A text that changes all the time (a score, a clock) can be written as characters (<see cref="SetText"/>): they
/// are kept in the label's own buffer and drawn from there, and become a string only when <see cref="Text"/> is
/// read, so such a label makes no garbage as its value changes. A template copy takes <see cref="Text"/> as last
/// read or set, so a label written as characters is not meant to be copied.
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

    // Characters written with SetText; they stand for the text until it is read or set as a string.
    private char[] chars = [];
    private int charCount;
    private bool charsCurrent;

    public string Text
    {
        get
        {
            if (charsCurrent)
            {
                text = new string(chars, 0, charCount);
                charsCurrent = false;
            }

            return text;
        }

        set
        {
            text = value ?? string.Empty;
            charsCurrent = false;
        }
    }

    /// <summary>The text as it is drawn, without making a string of characters written with <see cref="SetText"/>.</summary>
    public ReadOnlySpan<char> TextSpan => charsCurrent ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>Shows these characters; nothing is allocated once the buffer has grown to the longest text shown.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan))
        {
            return;
        }

        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, Math.Max(chars.Length * 2, 32))];
        }

        value.CopyTo(chars);
        charCount = value.Length;
        charsCurrent = true;
    }
}
