using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// A lit test scene: rows of coloured, turned cubes on a plane under a perspective camera, a title text and a
/// button named "TestButton" in the middle of the screen whose clicks are counted.
/// </summary>
public static class WindowTestScene
{
    public const string ButtonName = "TestButton";
    public const string Title = "BlockArena window test";

    private static readonly Color[] CubeColors =
    [
        new(0.90f, 0.30f, 0.25f), new(0.95f, 0.70f, 0.20f), new(0.35f, 0.75f, 0.35f),
        new(0.25f, 0.55f, 0.90f), new(0.65f, 0.40f, 0.85f), new(0.95f, 0.50f, 0.70f),
    ];

    public static void Build(World world, TextWriter stdout)
    {
        BuildCamera(world);
        BuildGround(world);
        BuildCubes(world);
        BuildUi(world, stdout);
    }

    private static void BuildCamera(World world)
    {
        var o = world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = new Color(0.55f, 0.70f, 0.85f);
        o.Transform.Position = new Vector3(0f, 9f, -12f);
        o.Transform.LookAt(new Vector3(0f, 0f, 1f));
    }

    private static void BuildGround(World world)
    {
        var o = world.CreateObject("Ground");
        o.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Plane;
        renderer.SharedMaterials = [MakeMaterial("Ground", new Color(0.45f, 0.62f, 0.40f))];
    }

    private static void BuildCubes(World world)
    {
        var materials = new Material[CubeColors.Length][];
        for (var i = 0; i < CubeColors.Length; i++)
        {
            var body = MakeMaterial($"Cube{i}", CubeColors[i]);
            var c = CubeColors[i];
            var outline = MakeMaterial($"Cube{i}Outline", new Color(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f));
            materials[i] = [body, outline];
        }

        var index = 0;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 5; column++)
            {
                var o = world.CreateObject($"Cube {row}-{column}");
                o.Transform.Position = new Vector3((column - 2) * 2.2f, 0.5f, row * 2.4f);
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(index * 0.45f, 0f, 0f);
                var renderer = o.AddComponent<MeshRenderer>();
                renderer.Mesh = MeshKind.Cube;
                renderer.SharedMaterials = materials[index % materials.Length];
                o.AddComponent<Spinner>().DegreesPerSecond = 20f + (10f * (index % 3));
                index++;
            }
        }
    }

    private static void BuildUi(World world, TextWriter stdout)
    {
        var canvas = UiFactory.CreateCanvas(world, "Canvas").Transform;

        var banner = UiFactory.CreateImage(canvas, "TitleBanner", new Color(0f, 0f, 0f, 0.55f), new Vector2(0.5f, 1f),
            new Vector2(0f, -24f), new Vector2(500f, 70f), cornerRadius: 14f);
        var title = UiFactory.CreateStretched(banner.Transform, "Title").SceneObject.AddComponent<Label>();
        title.Text = Title;
        title.FontSize = 34f;
        title.Bold = true;

        // Names with accents, Greek and Cyrillic letters, as player and bot names will have.
        UiFactory.CreateLabel(canvas, "GlyphSample", "Zoë · Ørjan · Λάμπρος · Дмитрий", 24f, new Color(0.08f, 0.10f, 0.16f),
            new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(520f, 34f));

        var button = UiFactory.CreateButton(canvas, ButtonName, "Test", UiFactory.Center, Vector2.Zero, new Vector2(200f, 80f),
            fontSize: 34f);

        var count = UiFactory.CreateLabel(canvas, "ClickCount", "Clicks: 0", 26f, Color.White, UiFactory.Center,
            new Vector2(0f, -70f), new Vector2(300f, 40f));
        count.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);

        var controller = world.CreateObject("WindowTest").AddComponent<WindowTestController>();
        controller.Attach(button, count, stdout);
    }

    private static Material MakeMaterial(string name, Color color) => new(name) { MainColor = color };
}
