using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// One cube of a car's body, or a wheel. The cars pass block references on and test whether a block still
/// exists; the neighbour graph, hits, drops and pick-ups of a block land here with the block construction work.
/// </summary>
public class Block : Behaviour
{
}
