namespace Utilities.AlphaAnimation;

public static class IEnumeratorUtils
{
    /// <summary>
    /// Steps the enumerator, starting over from the beginning once it is exhausted; false only for an empty
    /// sequence. A sequence that cannot be reset fails with the reset's own error.
    /// </summary>
    public static bool MoveNextCycled<T>(this IEnumerator<T> ieEnumerator)
    {
        ArgumentNullException.ThrowIfNull(ieEnumerator);
        if (ieEnumerator.MoveNext())
        {
            return true;
        }

        ieEnumerator.Reset();
        return ieEnumerator.MoveNext();
    }
}
