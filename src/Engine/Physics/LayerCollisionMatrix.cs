namespace Engine.Physics;

/// <summary>
/// Which of the 32 layers collide with which, and so which layers a trigger volume sees. Symmetric; every
/// pair collides until the scene says otherwise. Layers can be named through the world's <see cref="Layers"/>.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] masks = new uint[Layers.Count];
    private readonly Layers names;

    internal LayerCollisionMatrix(Layers names)
    {
        this.names = names;
        Array.Fill(masks, uint.MaxValue);
    }

    /// <summary>Bumped on every change, so the physics world can drop contacts that the change forbids.</summary>
    internal int Version { get; private set; }

    public bool Collides(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return CollidesUnchecked(layerA, layerB);
    }

    public bool Collides(string layerA, string layerB) => Collides(Resolve(layerA), Resolve(layerB));

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (CollidesUnchecked(layerA, layerB) == collide)
        {
            return;
        }

        if (collide)
        {
            masks[layerA] |= 1u << layerB;
            masks[layerB] |= 1u << layerA;
        }
        else
        {
            masks[layerA] &= ~(1u << layerB);
            masks[layerB] &= ~(1u << layerA);
        }

        Version++;
    }

    public void SetCollides(string layerA, string layerB, bool collide) => SetCollides(Resolve(layerA), Resolve(layerB), collide);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a layer mask.</summary>
    public int MaskOf(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)masks[layer]);
    }

    /// <summary>Replaces the row of <paramref name="layer"/> (and the matching column) with a layer mask.</summary>
    public void SetMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (var other = 0; other < Layers.Count; other++)
        {
            SetCollides(layer, other, ((mask >> other) & 1) != 0);
        }
    }

    /// <summary>Lets every layer collide with every other again.</summary>
    public void Reset()
    {
        Array.Fill(masks, uint.MaxValue);
        Version++;
    }

    internal int MaskUnchecked(int layer) => unchecked((int)masks[layer]);

    internal bool CollidesUnchecked(int layerA, int layerB) => ((masks[layerA] >> layerB) & 1u) != 0;

    private int Resolve(string name)
    {
        var layer = names.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"No layer is named \"{name}\".", nameof(name));
    }

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
    }
}
