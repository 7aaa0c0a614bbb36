namespace Engine;

/// <summary>The 32 layer names of a world; unnamed layers have an empty name.</summary>
public sealed class Layers
{
    public const int Count = 32;
    private readonly string[] names = new string[Count];

    public Layers()
    {
        Array.Fill(names, string.Empty);
        names[0] = "Default";
    }

    public void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        names[layer] = name;
    }

    public string NameOf(int layer) => layer is >= 0 and < Count ? names[layer] : string.Empty;

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(names, name);
    }

    /// <summary>A mask of the named layers; unknown names are skipped.</summary>
    public int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
