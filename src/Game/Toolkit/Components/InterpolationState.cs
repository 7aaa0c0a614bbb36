using Engine;

namespace BlockArena.Toolkit;

/// <summary>The world's interpolation factor (see <see cref="InterpolationController"/>), 1 until a controller writes it.</summary>
internal sealed class InterpolationState
{
    public float Factor { get; set; } = 1f;

    public static InterpolationState Of(World world) => world.Service(static _ => new InterpolationState());
}
