using Engine.Animation;

namespace DefaultNamespace;

public static class AnimationCurveUtils
{
    /// <summary>
    /// A time at which the curve comes within 0.01 of <paramref name="value"/>, searched in steps of 0.005 from just
    /// after the first key to within 0.01 of the last; 0 when none is found (which a match at time 0 also gives).
    /// A curve without keys is an error.
    /// </summary>
    public static float EvaluateTime(this AnimationCurve initialCurve, float value)
    {
        var t = initialCurve[0].Time;
        var end = initialCurve[initialCurve.Length - 1].Time;
        while (MathF.Abs(t - end) > 0.01f)
        {
            t = MathF.Min(end, t + 0.005f);
            if (MathF.Abs(initialCurve.Evaluate(t) - value) < 0.01f)
            {
                return t;
            }
        }

        return 0f;
    }
}
