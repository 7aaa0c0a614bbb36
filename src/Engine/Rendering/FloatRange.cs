namespace Engine.Rendering;

/// <summary>A value drawn between two bounds (both included) for each new particle; equal bounds give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public float Sample(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
