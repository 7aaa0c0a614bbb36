namespace Engine.Audio;

/// <summary>
/// How far sounds carry from the listener, in world units on the ground plane: full volume within
/// <see cref="Near"/>, falling smoothly to silence at <see cref="Far"/>; <see cref="PanWidth"/> to the side a
/// sound is fully in one ear (at most <see cref="MaxPan"/>, so a far-side sound is still heard in both).
/// </summary>
public sealed record Hearing
{
    public float Near { get; init; } = 8f;

    public float Far { get; init; } = 34f;

    public float PanWidth { get; init; } = 18f;

    public float MaxPan { get; init; } = 0.8f;

    /// <summary>0..1 for a ground distance: 1 up to <see cref="Near"/>, then a smooth fall to 0 at <see cref="Far"/>.</summary>
    public float Attenuation(float distance)
    {
        if (distance <= Near)
        {
            return 1f;
        }

        if (distance >= Far || Far <= Near)
        {
            return 0f;
        }

        var t = 1f - ((distance - Near) / (Far - Near));
        return t * t;
    }
}
