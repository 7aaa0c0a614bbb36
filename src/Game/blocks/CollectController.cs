using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// Where a collected block or wheel goes on a car: the containers of its start slots and extra slots and the
/// templates placed into them. The slot search and the flight of a picked item land here with the block
/// construction work; until then it only carries the car's slot layout.
/// </summary>
public sealed class CollectController : Behaviour
{
    public Transform? blockTemplate;
    public Transform? wheelTemplate;
    public Transform? startBlocksParent;
    public Transform? extraBlocksParent;
    public Transform? startWheelsParent;
    public Transform? extraWheelsParent;
}
