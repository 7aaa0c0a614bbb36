using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Engine.Window;
using Raylib = Raylib_cs.Raylib;

namespace Window.Tests;

public sealed partial class SceneDrawingTests
{
    /// <summary>
    /// Each frame clears to a colour of its own; once the run returns, the screen (read from outside, as the X
    /// server has it) shows the last one. A frame presented late must not stay waiting when the run ends, or the
    /// screen would keep the one before. The software renderer of the virtual screen turns late presents on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLastFrameDrawnIsOnTheScreenWhenARunEnds(bool presentLate)
    {
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            screen.Require();
            SetDisplay(screen.Display);
            var usable = DisplayProbe.IsUsable("dotnet", [AppProcess.AssemblyPath, DisplayProbe.ChildArgument], out var reason);
            VirtualScreen.Unavailable(!usable, $"the X display {screen.Display} is not usable ({reason})");
            var import = VirtualScreen.FindOnPath("import");
            VirtualScreen.Unavailable(import is null, "ImageMagick's import is not installed");

            Color[] colours = [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 0f)];
            var world = new World();
            var camera = world.CreateObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            var file = Path.Combine(Directory.CreateTempSubdirectory("present-").FullName, "screen.png");
            System.Numerics.Vector2 position;
            using (var window = new GameWindow(world, new WindowOptions { Resizable = false, TargetFps = 0, PresentLate = presentLate }))
            {
                Assert.True(window.Renderer.PresentLate == presentLate);
                window.Run(w => w.Time.FrameCount < colours.Length, w => camera.BackgroundColor = colours[w.Time.FrameCount]);
                position = Raylib.GetWindowPosition();
                Capture(import!, file);
            }

            var image = PngImage.Load(file);
            var shown = image.GetRgb((int)position.X + 20, (int)position.Y + 20);
            Assert.Equal(0xffff00, shown);
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
        finally
        {
            SetDisplay(previous);
        }
    }

    /// <summary>The software renderers are told from graphics cards by the name their driver gives.</summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData("", false)]
    public void OnlySoftwareRenderersPresentLate(string rendererName, bool software) =>
        Assert.Equal(software, Engine.Window.Rendering.GlNative.IsSoftwareRenderer(rendererName));

    private void Capture(string import, string file)
    {
        var info = new ProcessStartInfo(import) { UseShellExecute = false, RedirectStandardError = true };
        info.Environment["DISPLAY"] = screen.Display;
        foreach (var a in new[] { "-window", "root", "-depth", "8", "PNG24:" + file })
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20000) && p.ExitCode == 0, $"import failed: {errors}");
    }
}
