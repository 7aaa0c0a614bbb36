using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Keeps every Jitter island with room for <see cref="Bodies"/> bodies. An island lists its bodies in a hash set,
/// and a merge moves the bodies of the smaller island into the larger one's set, whatever its room; the islands
/// come back to Jitter's pool with the room they had grown to and serve again at random, so the room was seldom
/// where the next merge needed it: a 100-bot match grew island sets about 5,000 times a minute (a third of a
/// kilobyte a frame) with no island made after its first seconds. Room given once stays, so every island that
/// serves has it: the islands our bodies take are put into the pool roomy as they are needed
/// (<see cref="BeforeNewBody"/>), and a few more before each step for its splits. Should a step still find the
/// pool empty and make islands of its own, they are given room after it; that walks every island, but only in
/// the step that made one. A set's room changes neither the order it lists its bodies in nor what Jitter does,
/// so the run is the same to the bit.
/// </summary>
internal sealed class IslandRoom(JWorld jitter)
{
    /// <summary>
    /// Bodies an island has room for. Of a 100-bot field's 1,850 islands a minute in, 1,580 hold one body, 250 up
    /// to seven and some ten up to seventeen, but a car driving through loose blocks gathers more for a moment:
    /// with room for 17, islands still grew to 37 ten times a second. A set of 37 costs about 750 bytes, 1.8 MB for
    /// the 2,400 islands of that field.
    /// </summary>
    internal const int Bodies = 37;

    /// <summary>Roomy islands kept in the pool before a step, for the islands its splits take.</summary>
    internal const int StockedBeforeStep = 32;

    // Islands made so far (in use and pooled) that have their room.
    private int roomy;

    /// <summary>Before a body joins the world: the island it takes from the pool is a roomy one.</summary>
    public void BeforeNewBody() => Stock(1);

    public void BeforeStep() => Stock(StockedBeforeStep);

    /// <summary>After a step: islands the step made itself, having found the pool empty, get their room.</summary>
    public void AfterStep()
    {
        if (JitterInternals.IslandsMade(jitter) > roomy)
        {
            JitterInternals.GiveIslandsRoom(jitter, Bodies);
            roomy = JitterInternals.IslandsMade(jitter);
        }
    }

    private void Stock(int count)
    {
        // Islands made by anyone else (the world's own static body at its start) get their room here first.
        AfterStep();
        JitterInternals.StockIslandPool(jitter, count, Bodies);
        roomy = JitterInternals.IslandsMade(jitter);
    }
}
