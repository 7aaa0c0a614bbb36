using System.Globalization;

namespace BlockArena.Match;

/// <summary>
/// A HUD line (a podium row, the clock) written piece by piece into a buffer of the caller's, for
/// <see cref="Engine.UI.Label.SetText"/>. Interpolating the numbers instead went through the framework's generic
/// formatting method, whose profiling stage (the runtime's first optimised build of a method, kept for a while
/// before the final one) boxed every number it wrote: a score change made garbage for minutes into a match.
/// </summary>
internal ref struct LineWriter(Span<char> buffer)
{
    private readonly Span<char> buffer = buffer;
    private int length;
    private bool overflowed;

    /// <summary>The line so far; false once a piece did not fit.</summary>
    public readonly bool TryGet(out ReadOnlySpan<char> line)
    {
        line = buffer[..length];
        return !overflowed;
    }

    public void Append(string? text)
    {
        if (text is null || overflowed)
        {
            return;
        }

        if (text.AsSpan().TryCopyTo(buffer[length..]))
        {
            length += text.Length;
        }
        else
        {
            overflowed = true;
        }
    }

    public void Append(int value)
    {
        if (overflowed)
        {
            return;
        }

        if (value.TryFormat(buffer[length..], out var written, default, CultureInfo.InvariantCulture))
        {
            length += written;
        }
        else
        {
            overflowed = true;
        }
    }
}
