using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Window;

namespace Window.Tests;

public sealed partial class SceneDrawingTests
{
    /// <summary>
    /// Spheres drawn as points (a ray per pixel) and as meshes give the same picture: outline, size and place on
    /// screen, lighting, and depth where spheres cut into each other and into boxes. The mesh's outline is a
    /// polygon, so a pixel next to a matching one counts as the same.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SpheresDrawnAsPointsMatchSpheresDrawnAsMeshes(bool orthographic, bool fog) =>
        PointsMatchMeshes(() => Fogged(BuildSphereScene(orthographic), fog), spheres: true);

    /// <summary>Spheres of several sizes and colours on a plane, turned and not, cutting into each other and into a cube.</summary>
    private static World BuildSphereScene(bool orthographic)
    {
        var world = CameraOverGround(orthographic);

        Color[] colors = [new(0.9f, 0.3f, 0.25f), new(0.25f, 0.55f, 0.9f), new(0.95f, 0.75f, 0.2f), new(0.15f, 0.15f, 0.18f)];
        var random = new GameRandom(5);
        for (var i = 0; i < 18; i++)
        {
            var size = random.Range(0.4f, 1.8f);
            var c = colors[i % colors.Length];
            AddSphere(world, new Vector3(((i % 6) - 2.5f) * 2.2f, (size / 2f) + random.Range(0f, 1f), ((i / 6) - 1f) * 2.6f),
                QuaternionUtils.Euler(random.Range(0f, 90f), random.Range(0f, 360f), 0f), size, c);
        }

        // Two spheres cutting into each other, one into a cube, one sunk into the ground.
        AddSphere(world, new Vector3(-1f, 2f, 6f), Quaternion.Identity, 2.4f, Color.White);
        AddSphere(world, new Vector3(0.4f, 2.3f, 5.6f), Quaternion.Identity, 1.6f, new Color(0.3f, 0.8f, 0.4f));
        var cube = world.CreateObject("Cube");
        cube.Transform.Position = new Vector3(4f, 1.5f, 6f);
        cube.Transform.Rotation = QuaternionUtils.Euler(0f, 30f, 0f);
        cube.Transform.LocalScale = new Vector3(2f);
        cube.AddComponent<MeshRenderer>().SharedMaterials = [new Material { MainColor = Color.Blue }, new Material { MainColor = Color.Black }];
        AddSphere(world, new Vector3(3.2f, 2.2f, 5.2f), Quaternion.Identity, 1.6f, new Color(0.95f, 0.75f, 0.2f));
        AddSphere(world, new Vector3(-4f, 0.1f, 5f), Quaternion.Identity, 2f, new Color(0.9f, 0.3f, 0.25f));
        return world;
    }

    private static void AddSphere(World world, Vector3 position, Quaternion rotation, float size, Color color)
    {
        var o = world.CreateObject("Sphere");
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.Transform.LocalScale = new Vector3(size);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Sphere;
        renderer.SharedMaterials = [new Material { MainColor = color }, new Material { MainColor = new Color(color.R / 3f, color.G / 3f, color.B / 3f) }];
    }
}
