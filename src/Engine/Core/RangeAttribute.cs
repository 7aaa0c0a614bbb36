namespace Engine;

/// <summary>
/// The sound range of a numeric designer value, both ends included. Values set from outside the code (a
/// settings file, the command line) outside it are refused before the run instead of breaking the game.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute : Attribute
{
    public RangeAttribute(double min, double max)
    {
        if (!(min <= max))
        {
            throw new ArgumentException("The minimum must not be above the maximum.", nameof(min));
        }

        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}
