namespace BlockArena.Blocks;

/// <summary>What a car picked up: the slot kind it goes to.</summary>
public enum ItemType
{
    Block = 0,
    Wheel = 1,
}
