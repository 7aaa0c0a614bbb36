using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// The drill at a car's front. The car switches its colliders on and off (score and wheels); the hit budget,
/// the hitting step and the falling-off when its car dies land here with the block construction work.
/// </summary>
public sealed class Boer : Behaviour
{
}
