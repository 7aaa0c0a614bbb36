using Engine;

namespace App.Scenes;

/// <summary>The scenes the executable brings itself, registered after the game's own.</summary>
public static class BuiltInScenes
{
    public const string Empty = "Empty";
    public const string WindowTest = "WindowTest";

    /// <param name="stdout">Where scenes print lines meant for a watching test (the window test's click line).</param>
    public static void Register(World world, TextWriter stdout)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(stdout);
        world.Scenes.Register(Empty, static _ => { });
        world.Scenes.Register(WindowTest, w => WindowTestScene.Build(w, stdout));
    }
}
