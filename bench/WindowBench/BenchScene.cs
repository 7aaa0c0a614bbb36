using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace WindowBench;

/// <summary>
/// A block-arena-like scene: a plane, a camera looking down at it, a HUD of text labels and a button, and
/// cubes in car-sized clusters spread over the field, each cluster with one body and one outline material.
/// </summary>
public sealed class BenchScene
{
    private const int ClusterSize = 20;
    private const int Columns = 14;
    private const int Rows = 36;
    private const float Spacing = 3.6f;

    private readonly World world;
    private readonly List<Material[]> palettes = new();
    private readonly List<Vector2> cells = new();
    private int cubes;

    public BenchScene(World world, bool withHud)
    {
        this.world = world;
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 105f, -75f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(70f, 1f, 150f);
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Mesh = MeshKind.Plane;
        plane.SharedMaterials = [new Material("Ground") { MainColor = new Color(0.42f, 0.60f, 0.40f) }];

        for (var i = 0; i < 12; i++)
        {
            var hue = i / 12f;
            var body = HueColor(hue);
            palettes.Add([
                new Material($"Body{i}") { MainColor = body },
                new Material($"Outline{i}") { MainColor = new Color(body.R / 3f, body.G / 3f, body.B / 3f) },
            ]);
        }

        // Clusters fill the grid from its middle outwards, so small counts sit in the middle of the view.
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                cells.Add(new Vector2((column - ((Columns - 1) / 2f)) * Spacing, (row - ((Rows - 1) / 2f)) * Spacing));
            }
        }

        cells.Sort(static (a, b) => a.LengthSquared().CompareTo(b.LengthSquared()));
        if (withHud)
        {
            BuildHud();
        }
    }

    public int CubeCount => cubes;

    /// <summary>Adds cubes until there are <paramref name="total"/>, in 20-cube clusters (two layers of 2 x 5) on a grid over the field.</summary>
    public void GrowTo(int total)
    {
        while (cubes < total)
        {
            var cluster = cubes / ClusterSize;
            var cell = cells[cluster % cells.Count];
            var (cx, cz) = (cell.X, cell.Y);
            var inCluster = cubes % ClusterSize;
            var o = world.CreateObject($"Cube{cubes}");
            o.Transform.Position = new Vector3(cx + ((inCluster % 5) - 2) * 0.8f, 0.4f + ((inCluster / 5) % 2 * 0.8f), cz + ((inCluster / 10) - 0.5f) * 0.8f);
            o.Transform.LocalScale = new Vector3(0.8f);
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterials = palettes[cluster % palettes.Count];
            o.AddComponent<Spin>().RadiansPerSecond = 0.5f + (cubes % 7 * 0.2f);
            cubes++;
        }
    }

    private void BuildHud()
    {
        var canvas = UiFactory.CreateCanvas(world, "Canvas").Transform;
        UiFactory.CreateLabel(canvas, "Timer", "01:23", 40f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(200f, 50f));
        for (var i = 0; i < 3; i++)
        {
            UiFactory.CreateLabel(canvas, $"Rank{i}", $"{i + 1}. Player {i + 1}   {30 - (i * 7)}", 26f, Color.White,
                new Vector2(0f, 1f), new Vector2(150f, -100f - (i * 34f)), new Vector2(280f, 32f));
        }

        UiFactory.CreateButton(canvas, "Restart", "Restart", new Vector2(1f, 1f), new Vector2(-75f, -40f), new Vector2(130f, 52f), fontSize: 24f);
    }

    private static Color HueColor(float hue)
    {
        var h = hue * 6f;
        var x = 1f - MathF.Abs((h % 2f) - 1f);
        var (r, g, b) = (int)h switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        return new Color(0.25f + (0.7f * r), 0.25f + (0.7f * g), 0.25f + (0.7f * b));
    }
}
