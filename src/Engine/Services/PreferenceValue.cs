namespace Engine;

/// <summary>One stored preference: a kind tag plus the value of that kind (the other fields stay at their defaults).</summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string textValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = textValue;
    }

    public PreferenceKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string Text { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, "");

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, "");

    public static PreferenceValue Of(string value) => new(PreferenceKind.Text, 0, 0f, value);

    /// <summary>
    /// True when storing <paramref name="other"/> would change nothing on disk. Floats compare by bits so that
    /// -0 replaces 0 and NaN replaces NaN without a needless write.
    /// </summary>
    public bool IsSameAs(PreferenceValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
