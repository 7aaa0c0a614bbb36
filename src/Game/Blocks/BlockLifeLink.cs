namespace BlockArena.Blocks;

/// <summary>
/// One life of a block as a subscriber of its car's death: a recycled block's object that a dead car's list
/// still names, from an earlier life, is left alone (see <see cref="Block.WireToCar"/>).
/// </summary>
internal sealed class BlockLifeLink(Block block, int life)
{
    public void OnCarDeath()
    {
        if (block.SceneObject.Incarnation == life)
        {
            block.OnCarDeath();
        }
    }
}
