using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Window;

namespace Window.Tests;

public sealed partial class SceneDrawingTests
{
    /// <summary>
    /// A camera-facing sprite shows its tint where it stands, a sprite behind a cube is hidden by it (depth is
    /// tested), and a 3D text leaves bright letters around its projected point.
    /// </summary>
    [Fact]
    public void SpritesFaceTheCameraHideBehindMeshesAndTextsShowWhereTheyStand()
    {
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            screen.Require();
            SetDisplay(screen.Display);
            var usable = DisplayProbe.IsUsable("dotnet", [AppProcess.AssemblyPath, DisplayProbe.ChildArgument], out var reason);
            VirtualScreen.Unavailable(!usable, $"the X display {screen.Display} is not usable ({reason})");

            var world = new World();
            world.Scenes.Register("Main", _ => { });
            world.Scenes.LoadSceneNow("Main");
            var cameraObject = world.CreateObject("Camera");
            var camera = cameraObject.AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            cameraObject.Transform.LookAt(Vector3.Zero);

            var red = world.CreateObject("Red").AddComponent<SpriteRenderer>();
            red.Color = Color.Red;
            red.Size = new Vector2(2f, 2f);
            red.Transform.Position = new Vector3(0f, -3f, 0f);

            var cube = world.CreateObject("Cube");
            cube.Transform.Position = new Vector3(0f, 2f, -1f);
            cube.Transform.LocalScale = new Vector3(2f);
            cube.AddComponent<MeshRenderer>().SharedMaterials = [new Material { MainColor = new Color(0.2f, 0.2f, 0.9f) }];
            var hidden = world.CreateObject("Hidden").AddComponent<SpriteRenderer>();
            hidden.Color = Color.Green;
            hidden.Billboard = false;
            hidden.Transform.Position = new Vector3(0f, 2f, 2f);

            var text = world.CreateObject("Text").AddComponent<TextMesh>();
            text.Text = "HELLO";
            text.CharacterSize = 1f;
            text.Transform.Position = new Vector3(0f, 4.2f, 0f);

            var directory = Directory.CreateTempSubdirectory("sprite-drawing-");
            var shot = Path.Combine(directory.FullName, "sprites.png");
            using (var window = new GameWindow(world, new WindowOptions { Resizable = false, TargetFps = 0 }))
            {
                window.Run(w => w.Time.FrameCount < 2, screenshotPath: shot);
            }

            var image = PngImage.Load(shot);
            int At(Vector3 p)
            {
                var s = camera.WorldToScreenPoint(p);
                return image.GetRgb((int)s.X, image.Height - 1 - (int)s.Y);
            }

            var tint = At(red.Transform.Position);
            Assert.True(((tint >> 16) & 255) > 200 && ((tint >> 8) & 255) < 50 && (tint & 255) < 50, $"the sprite should be red, got {tint:X6}");
            var behind = At(new Vector3(0f, 2f, -2f));
            Assert.True(((behind >> 8) & 255) < 100 && (behind & 255) > 120, $"the cube should hide the green sprite, got {behind:X6}");

            var centre = camera.WorldToScreenPoint(text.Transform.Position);
            var bright = 0;
            for (var y = -30; y <= 30; y++)
            {
                for (var x = -120; x <= 120; x++)
                {
                    var p = image.GetRgb((int)centre.X + x, image.Height - 1 - ((int)centre.Y + y));
                    if ((p & 255) > 200 && ((p >> 16) & 255) > 200)
                    {
                        bright++;
                    }
                }
            }

            directory.Delete(recursive: true);
            Assert.True(bright > 100, $"only {bright} bright pixels where the text should be");
        }
        finally
        {
            SetDisplay(previous);
        }
    }
}
