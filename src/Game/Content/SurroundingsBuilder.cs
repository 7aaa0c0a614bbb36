using System.Numerics;
using Engine;
using Engine.Rendering;

namespace BlockArena.Content;

/// <summary>
/// What lies beyond the walls, drawn only (no colliders, nothing the game touches): ground that runs on to the
/// horizon, a darker ring around the field, and clusters of cubes in the cars' style standing about. Their
/// places come from a fixed pattern, not the world's random numbers, so the scenery never shifts a seeded run.
/// </summary>
internal static class SurroundingsBuilder
{
    /// <summary>Half the side of the outer ground: past what the camera sees from any place on the field.</summary>
    private const float GroundHalfSize = 700f;
    private const float RingWidth = 14f;
    private const int ClusterCount = 64;

    private static readonly Color GroundColor = new(0.30f, 0.50f, 0.33f);
    private static readonly Color RingColor = new(0.24f, 0.38f, 0.28f);
    private static readonly Color[] CubeColors =
    [
        new(0.86f, 0.84f, 0.78f), new(0.27f, 0.55f, 0.36f), new(0.20f, 0.44f, 0.30f), new(0.62f, 0.66f, 0.72f),
    ];

    public static void Build(World world, SceneStaging stage)
    {
        var paint = Paint.Of(world);
        var root = stage.Root("Surroundings");
        var t = root.Transform;

        // The ground's top sits a little below the field's, so the field always draws over it.
        Slab(world, paint, t, "Ground", Vector3.Zero, new Vector2(GroundHalfSize * 2f), -0.06f, GroundColor);
        var inner = ArenaDesign.HalfSize + ArenaDesign.BorderThickness;
        var outer = inner + RingWidth;
        var mid = (inner + outer) / 2f;
        Slab(world, paint, t, "RingNorth", new Vector3(0f, 0f, mid), new Vector2(outer * 2f, RingWidth), -0.03f, RingColor);
        Slab(world, paint, t, "RingSouth", new Vector3(0f, 0f, -mid), new Vector2(outer * 2f, RingWidth), -0.03f, RingColor);
        Slab(world, paint, t, "RingEast", new Vector3(mid, 0f, 0f), new Vector2(RingWidth, inner * 2f), -0.03f, RingColor);
        Slab(world, paint, t, "RingWest", new Vector3(-mid, 0f, 0f), new Vector2(RingWidth, inner * 2f), -0.03f, RingColor);

        // Clusters of two or three cubes on a golden-angle spiral between the ring and the far ground.
        for (var i = 0; i < ClusterCount; i++)
        {
            var angle = i * 2.39996323f;
            var distance = outer + 10f + (i % 8 * 9f) + (i * 1.7f);
            var centre = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            var size = 3f + (i * 7 % 5);
            for (var c = 0; c < 2 + (i % 2); c++)
            {
                var side = size * (1f - (c * 0.3f));
                var at = centre + new Vector3((c % 2 == 0 ? 1f : -1f) * c * side * 0.8f, 0f, c * side * 0.5f);
                var cube = world.CreateObject("Scenery", t);
                cube.Transform.Position = at + new Vector3(0f, side / 2f, 0f);
                cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * 3f + c);
                cube.Transform.LocalScale = new Vector3(side);
                paint.Renderer(cube, MeshKind.Cube, CubeColors[(i + c) % CubeColors.Length]);
            }
        }
    }

    private static void Slab(World world, Paint paint, Transform parent, string name, Vector3 centre, Vector2 size, float top, Color color)
    {
        const float depth = 4f;
        var slab = world.CreateObject(name, parent);
        slab.Transform.Position = new Vector3(centre.X, top - (depth / 2f), centre.Z);
        slab.Transform.LocalScale = new Vector3(size.X, depth, size.Y);
        paint.Renderer(slab, MeshKind.Cube, color);
    }
}
