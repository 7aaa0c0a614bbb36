namespace Engine.Physics;

/// <summary>
/// Pairs of layers whose overlaps are always pushed apart, also where a body's maximum depenetration velocity of
/// 0 would otherwise leave them where they are. Such a body may rest inside some things (a piece that appears
/// where something already lies) and still be kept out of others. Symmetric; no pair until the scene sets one.
/// Read by the collision filters on worker threads during a step: set it between steps.
/// </summary>
public sealed class SeparatingLayers
{
    private readonly uint[] masks = new uint[Layers.Count];

    public bool Separates(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return SeparatesUnchecked(layerA, layerB);
    }

    public void Set(int layerA, int layerB, bool separate)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (separate)
        {
            masks[layerA] |= 1u << layerB;
            masks[layerB] |= 1u << layerA;
        }
        else
        {
            masks[layerA] &= ~(1u << layerB);
            masks[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>No pair separates beyond what the bodies' own settings say.</summary>
    public void Clear() => Array.Clear(masks);

    internal bool SeparatesUnchecked(int layerA, int layerB) => ((masks[layerA] >> layerB) & 1u) != 0;

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
    }
}
