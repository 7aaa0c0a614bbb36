namespace Engine.Animation;

/// <summary>
/// A named animation of a known length. The engine plays no keyframed clips; clips exist so that timing code
/// (how long a panel's show animation lasts) can ask an <see cref="Animator"/> for a length by name.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = MathF.Max(0f, length);
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public override string ToString() => $"{Name} ({Length} s)";
}
