using Engine;
using Engine.Rendering;

namespace Appearance;

/// <summary>
/// Hands out car materials: exactly one per colour for the world's life (every block of a colour shares it),
/// and distinct palette colours for bots, each taken out of the palette until the scene loads again. Once the
/// palette has been dealt out completely it starts over from the full list, so a match with more bots than
/// colours repeats colours instead of failing; an empty palette falls back to the base material's colour with
/// a warning.
/// </summary>
public sealed class MaterialController : Behaviour
{
    /// <summary>The template of every car material.</summary>
    public Material? baseMat;

    /// <summary>The bot palette.</summary>
    public List<Color> colors = new();

    /// <summary>The material of exactly this colour (component by component), made on first request.</summary>
    public static Material GetMaterial(World world, Color color)
    {
        var cache = MaterialCache.Of(world);
        if (!cache.MaterialsBase.TryGetValue(color, out var material))
        {
            // It keeps the base material's name: the colour is in the material itself, and a flight's colour steps
            // make new materials all match long, and a name of its own was most of what a new one cost.
            material = new Material(cache.BaseMaterial) { MainColor = color };
            cache.MaterialsBase[color] = material;
        }

        return material;
    }

    /// <summary>A palette colour drawn with the world's random numbers and taken out of the palette.</summary>
    public static Material RandomMaterial(World world)
    {
        var cache = MaterialCache.Of(world);
        if (cache.BaseColors.Count == 0)
        {
            cache.BaseColors.AddRange(cache.Palette);
        }

        if (cache.BaseColors.Count == 0)
        {
            world.Log.Warning("MaterialController: the palette is empty; the car takes the base colour.");
            return GetMaterial(world, cache.BaseMaterial.MainColor);
        }

        var i = world.Random.Range(0, cache.BaseColors.Count);
        var c = cache.BaseColors[i];
        cache.BaseColors.Remove(c);
        return GetMaterial(world, c);
    }

    protected override void OnCreate()
    {
        var cache = MaterialCache.Of(World);
        if (baseMat is not null)
        {
            cache.BaseMaterial = baseMat;
        }

        cache.Palette.Clear();
        cache.Palette.AddRange(colors);
        cache.BaseColors.Clear();
        cache.BaseColors.AddRange(colors);
    }
}
