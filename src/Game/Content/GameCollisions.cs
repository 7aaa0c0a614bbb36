using Engine;
using Engine.Physics;

namespace BlockArena.Content;

/// <summary>
/// The scene's layers and collision matrix. Cars collide with the field, the border and each other; loose blocks with the
/// field, the border, cars and each other. A drill is a trigger that sees only car bodies: not the field, not
/// loose blocks, not other drills, and (as a shape of its own car's body) never its own car. A dead car's drill
/// ("NotUsable") only rests on the field. A car's wall guard (the solid box around its drill bit) meets only the
/// field's layer, where the walls are: the drill stops at a wall without becoming an obstacle for other cars.
/// A car's root trigger ("CarRoots") sees loose items, to pick them up, and the senses; a bot's detection area
/// ("Senses") sees only those root triggers, one per car. Seeing every cube instead cost a hundred bots tens of
/// thousands of shape tests a step, and each cube entering the sphere was a notification the bot threw away.
/// </summary>
internal static class GameCollisions
{
    /// <summary>Names the game's layers in the world and sets which of them meet.</summary>
    public static void Apply(World world)
    {
        world.Layers.SetName(GameLayers.Cars, GameLayers.CarsName);
        world.Layers.SetName(GameLayers.LooseBlocks, GameLayers.LooseBlocksName);
        world.Layers.SetName(GameLayers.Drills, GameLayers.DrillsName);
        world.Layers.SetName(GameLayers.NotUsable, GameLayers.NotUsableName);
        world.Layers.SetName(GameLayers.WallGuard, GameLayers.WallGuardName);
        world.Layers.SetName(GameLayers.Senses, GameLayers.SensesName);
        world.Layers.SetName(GameLayers.CarRoots, GameLayers.CarRootsName);
        var matrix = world.GetPhysics().LayerMatrix;
        matrix.Reset();
        matrix.SetCollides(GameLayers.Drills, GameLayers.Default, false);
        matrix.SetCollides(GameLayers.Drills, GameLayers.LooseBlocks, false);
        matrix.SetCollides(GameLayers.Drills, GameLayers.Drills, false);
        matrix.SetMask(GameLayers.NotUsable, 1 << GameLayers.Default);
        matrix.SetMask(GameLayers.WallGuard, 1 << GameLayers.Default);
        matrix.SetMask(GameLayers.CarRoots, (1 << GameLayers.LooseBlocks) | (1 << GameLayers.Senses));
        matrix.SetMask(GameLayers.Senses, 1 << GameLayers.CarRoots);

        // Car bodies are not pushed out of what they overlap (a block switched on in its slot stays there, also
        // inside a loose block), but cars are pushed out of each other: one never sits inside another.
        var separating = world.GetPhysics().SeparatingLayers;
        separating.Clear();
        separating.Set(GameLayers.Cars, GameLayers.Cars, true);
    }
}
