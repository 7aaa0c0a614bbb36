using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// The waits of the drills' recharges, one per rate in a world: a wait holds only its length, so every drill of a
/// rate shares one, where each drill's start made its own (at every respawn).
/// </summary>
internal sealed class RechargeWaits
{
    private readonly Dictionary<int, WaitForSeconds> waits = new();

    public static RechargeWaits Of(World world) => world.Service(static _ => new RechargeWaits());

    /// <summary>The wait of a drill striking <paramref name="blocksPerSecond"/> blocks a second (at least one).</summary>
    public WaitForSeconds For(int blocksPerSecond)
    {
        var rate = Math.Max(1, blocksPerSecond);
        if (!waits.TryGetValue(rate, out var wait))
        {
            wait = new WaitForSeconds(1f / rate);
            waits.Add(rate, wait);
        }

        return wait;
    }
}
