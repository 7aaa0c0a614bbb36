using Engine;
using Engine.Rendering;

namespace BlockArena.Content;

/// <summary>Materials of the scene: a body colour and its darker outline, made once per colour and world.</summary>
internal sealed class Paint
{
    private readonly Dictionary<Color, Material[]> cache = new();

    public static Paint Of(World world)
    {
        return world.Service(static _ => new Paint());
    }

    /// <summary>[body, outline]; the outline is the body colour at a third, as the car colours are.</summary>
    public Material[] BodyAndOutline(Color body)
    {
        if (!cache.TryGetValue(body, out var pair))
        {
            var main = new Material($"Body {body}") { MainColor = body };
            var outline = new Material($"Outline {body}") { MainColor = new Color(body.R / 3f, body.G / 3f, body.B / 3f, 1f) };
            pair = [main, outline];
            cache[body] = pair;
        }

        return pair;
    }

    public MeshRenderer Renderer(SceneObject o, MeshKind mesh, Color body)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = BodyAndOutline(body);
        return renderer;
    }
}
