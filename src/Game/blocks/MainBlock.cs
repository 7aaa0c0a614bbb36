using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// The cube a car is built around. For now it is the marker the block controller looks for; the flood fill
/// and the car's death when it is left nearly bare land here with the block construction work.
/// </summary>
public sealed class MainBlock : Behaviour
{
}
