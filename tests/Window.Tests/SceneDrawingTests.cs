using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Engine.Window;

namespace Window.Tests;

/// <summary>
/// Draws a scene in a real window inside the test process and compares the two ways boxes are drawn: as points
/// whose pixels cast rays into the box, and as triangles built on the CPU. They are independent, so a fault in
/// either (depth, lighting, outlines, projection) shows as a different picture. Skipped without a usable display
/// (a failure under CI).
/// </summary>
[Collection("Window")]
public sealed partial class SceneDrawingTests
{
    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;

    public SceneDrawingTests(VirtualScreen screen, ITestOutputHelper output)
    {
        this.screen = screen;
        this.output = output;
    }

    /// <summary>
    /// With fog too: points fog their colours on the CPU, triangles in the shader's fogged form, so a scene in fog
    /// drawn both ways shows that the fogged form is the one drawn and that it fogs alike.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void BoxesDrawnAsPointsMatchBoxesDrawnAsTriangles(bool orthographic, bool fog) =>
        PointsMatchMeshes(() => Fogged(BuildScene(orthographic), fog), spheres: false);

    /// <summary>Draws the scene both ways on the virtual screen: many colours, and fewer than one pixel in 500 differing.</summary>
    private void PointsMatchMeshes(Func<World> build, bool spheres)
    {
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            // raylib reads DISPLAY from the native environment, which .NET's own copy does not reach; the check
            // runs the built executable as its child.
            screen.Require();
            SetDisplay(screen.Display);
            var usable = DisplayProbe.IsUsable("dotnet", [AppProcess.AssemblyPath, DisplayProbe.ChildArgument], out var reason);
            VirtualScreen.Unavailable(!usable, $"the X display {screen.Display} is not usable ({reason})");

            var (different, colours, area) = DrawBothWays(build(), spheres);
            Assert.True(colours > 50, $"only {colours} colours: nothing was drawn");
            Assert.True(different < area / 500, $"{different} pixels differ between the two ways of drawing");
        }
        finally
        {
            SetDisplay(previous);
        }
    }

    /// <summary>
    /// Draws the world once with points and once with triangles only; how many pixels differ, how many colours
    /// the point picture has, and its size in pixels. With <paramref name="spheres"/> a point-drawn sphere is
    /// required, and a pixel counts as different only when no pixel next to it in the other picture is close:
    /// a sphere mesh's outline is a polygon, which wanders a pixel from the true outline.
    /// </summary>
    private (int Different, int Colours, int Area) DrawBothWays(World world, bool spheres)
    {
        var directory = Directory.CreateTempSubdirectory("scene-drawing-");
        var points = Path.Combine(directory.FullName, "points.png");
        var triangles = Path.Combine(directory.FullName, "triangles.png");
        using (var window = new GameWindow(world, new WindowOptions { Resizable = false, TargetFps = 0 }))
        {
            Assert.True(window.Renderer.PointsEnabled, "points are not available to the renderer");
            window.Run(w => w.Time.FrameCount < 2, screenshotPath: points);
            if (spheres)
            {
                Assert.True(window.Renderer.LastSpherePointCount > 0, "no sphere was drawn as a point");
            }

            window.Renderer.PointsEnabled = false;
            window.Run(w => w.Time.FrameCount < 4, screenshotPath: triangles);
        }

        var a = PngImage.Load(points);
        var b = PngImage.Load(triangles);
        var different = 0;
        var colours = new HashSet<int>();
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetRgb(x, y);
                colours.Add(p);
                if (Distance(p, b.GetRgb(x, y)) > 24 && (!spheres || !NearbyMatch(p, b, x, y)))
                {
                    different++;
                }
            }
        }

        output.WriteLine($"{different} of {a.Width * a.Height} pixels differ");
        directory.Delete(recursive: true);
        return (different, colours.Count, a.Width * a.Height);
    }

    private static bool NearbyMatch(int p, PngImage image, int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < image.Width && ny < image.Height && Distance(p, image.GetRgb(nx, ny)) <= 24)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null)
        {
            _ = UnsetEnv("DISPLAY");
        }
        else
        {
            _ = SetEnv("DISPLAY", value, 1);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    private static int Distance(int p, int q) =>
        Math.Max(Math.Abs(((p >> 16) & 255) - ((q >> 16) & 255)),
            Math.Max(Math.Abs(((p >> 8) & 255) - ((q >> 8) & 255)), Math.Abs((p & 255) - (q & 255))));

    /// <summary>Thick linear fog over the scene's depth when <paramref name="on"/>, so every colour in it changes.</summary>
    private static World Fogged(World world, bool on)
    {
        var settings = RenderSettings.For(world);
        settings.FogEnabled = on;
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = 8f;
        settings.FogEndDistance = 30f;
        return world;
    }

    /// <summary>The camera the point-versus-mesh scenes are seen from, over a green ground plane.</summary>
    private static World CameraOverGround(bool orthographic)
    {
        var world = new World();
        var cameraObject = world.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 8f;
        cameraObject.Transform.Position = new Vector3(2f, 10f, -13f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 2f));

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Mesh = MeshKind.Plane;
        plane.SharedMaterials = [new Material { MainColor = new Color(0.4f, 0.6f, 0.4f) }];
        return world;
    }

    /// <summary>Turned and scaled cubes of several colours on a plane, two of them cutting into each other.</summary>
    private static World BuildScene(bool orthographic)
    {
        var world = CameraOverGround(orthographic);

        Color[] colors = [new(0.9f, 0.3f, 0.25f), new(0.25f, 0.55f, 0.9f), new(0.95f, 0.75f, 0.2f)];
        var random = new GameRandom(3);
        for (var i = 0; i < 24; i++)
        {
            var o = world.CreateObject($"Cube{i}");
            o.Transform.Position = new Vector3(((i % 6) - 2.5f) * 2.2f, 0.6f + random.Range(0f, 1.5f), ((i / 6) - 1f) * 2.6f);
            o.Transform.Rotation = QuaternionUtils.Euler(random.Range(0f, 60f), random.Range(0f, 360f), random.Range(0f, 30f));
            o.Transform.LocalScale = new Vector3(random.Range(0.8f, 1.6f), random.Range(0.8f, 1.6f), random.Range(0.8f, 1.6f));
            var c = colors[i % colors.Length];
            o.AddComponent<MeshRenderer>().SharedMaterials =
            [
                new Material { MainColor = c },
                new Material { MainColor = new Color(c.R / 3f, c.G / 3f, c.B / 3f) },
            ];
        }

        var big = world.CreateObject("Big");
        big.Transform.Position = new Vector3(0f, 2f, 6f);
        big.Transform.LocalScale = new Vector3(3f);
        big.AddComponent<MeshRenderer>().SharedMaterials = [new Material { MainColor = Color.White }, new Material { MainColor = Color.Gray }];
        var cutting = world.CreateObject("Cutting");
        cutting.Transform.Position = new Vector3(1.2f, 3f, 5f);
        cutting.Transform.Rotation = QuaternionUtils.Euler(30f, 40f, 10f);
        cutting.Transform.LocalScale = new Vector3(2f);
        cutting.AddComponent<MeshRenderer>().SharedMaterials = [new Material { MainColor = Color.Blue }, new Material { MainColor = Color.Black }];
        return world;
    }
}
