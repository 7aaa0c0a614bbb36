namespace App.Simulation;

/// <summary>Mean and sample standard deviation of a series (0 for fewer than two values).</summary>
public readonly record struct Spread(double Mean, double StandardDeviation)
{
    public static Spread Of(IReadOnlyList<double> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
        {
            return new Spread(0, 0);
        }

        var mean = values.Sum() / values.Count;
        if (values.Count < 2)
        {
            return new Spread(mean, 0);
        }

        var squares = values.Sum(v => (v - mean) * (v - mean));
        return new Spread(mean, Math.Sqrt(squares / (values.Count - 1)));
    }
}
