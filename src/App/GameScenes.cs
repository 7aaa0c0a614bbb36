using BlockArena.Content;
using Engine;

namespace App;

/// <summary>
/// The one place where the game's own scenes join the executable. They are registered before the built-in
/// scenes, so the game's first scene gets build index 0 and is the one the executable starts in by default.
/// </summary>
public static class GameScenes
{
    public static void RegisterGameScenes(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameScene.Register(world);
        ToolkitScene.Register(world);
    }
}
