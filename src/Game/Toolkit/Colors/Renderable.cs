using Engine;

namespace Utilities.AlphaAnimation;

/// <summary>
/// A colour adapter: reads and writes the one colour of a visual on its own object, so fades and colour blends work
/// the same on images, texts, meshes, sprites and particles. The visual is found on first use and cached.
/// </summary>
public abstract class Renderable : Behaviour
{
    /// <summary>The highest alpha an alpha animation drives this visual to.</summary>
    public float UpperBound = 1f;

    public abstract Color Color { get; set; }

    /// <summary>Set when the adapter switched its visual off because the alpha reached 0.</summary>
    public bool DisabledFromAnimator { get; set; }
}
