using Engine;
using Engine.Window;
using Engine.Window.Ui;

namespace Window.Tests;

public sealed partial class SceneDrawingTests
{
    /// <summary>
    /// A font size first loaded for a Latin text holds only the common glyphs: a name in Cyrillic or Greek measured
    /// at that size afterwards must still get its own letters (the same width as in a font loaded for it), not '?'.
    /// </summary>
    [Theory]
    [InlineData("Жёлудь", false)]
    [InlineData("Ωmega", true)]
    [InlineData("Łukasz", false)]
    public void ANameBeyondLatin1GetsItsOwnLettersAtASizeFirstLoadedForLatinText(string name, bool bold)
    {
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            screen.Require();
            SetDisplay(screen.Display);
            var usable = DisplayProbe.IsUsable("dotnet", [AppProcess.AssemblyPath, DisplayProbe.ChildArgument], out var reason);
            VirtualScreen.Unavailable(!usable, $"the X display {screen.Display} is not usable ({reason})");

            using var window = new GameWindow(new World(), new WindowOptions { Resizable = false, TargetFps = 0 });
            using var latinFirst = new UiOverlayDrawer();
            using var nameFirst = new UiOverlayDrawer();
            var unknown = string.Concat(name.Select(c => c > '\u00FF' ? '?' : c));

            latinFirst.TextMeasurer.Measure("Play", 20f, bold);
            var afterLatin = latinFirst.TextMeasurer.Measure(name, 20f, bold);
            var alone = nameFirst.TextMeasurer.Measure(name, 20f, bold);

            Assert.Equal(alone, afterLatin);
            Assert.NotEqual(latinFirst.TextMeasurer.Measure(unknown, 20f, bold), afterLatin);
        }
        finally
        {
            SetDisplay(previous);
        }
    }
}
