using Engine;
using Engine.Rendering;

namespace Appearance;

/// <summary>
/// The car colours of one world: one material per colour ever asked for, and the bot palette still to deal
/// out. It lives on the world, which outlives scene loads, so a material made in one match is reused in the
/// next; the palette is refilled by each scene's <see cref="MaterialController"/>.
/// </summary>
internal sealed class MaterialCache
{
    public Dictionary<Color, Material> MaterialsBase { get; } = new();

    /// <summary>The material every car material is copied from; a plain one until a scene provides its own.</summary>
    public Material BaseMaterial { get; set; } = new("Car");

    /// <summary>The scene's full palette, used again once every colour has been dealt.</summary>
    public List<Color> Palette { get; } = new();

    public List<Color> BaseColors { get; } = new();

    public static MaterialCache Of(World world) => world.Service(static _ => new MaterialCache());
}
