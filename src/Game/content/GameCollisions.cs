using Engine;
using Engine.Physics;

namespace BlockArena.Content;

/// <summary>
/// The scene's collision matrix. Cars collide with the field, the border and each other; loose blocks with the
/// field, the border, cars and each other. A drill is a trigger that sees only car bodies: not the field, not
/// loose blocks, not other drills, and (as a shape of its own car's body) never its own car. A dead car's drill
/// ("NotUsable") only rests on the field. A car's wall guard (the solid box around its drill bit) meets only the
/// field's layer, where the walls are: the drill stops at a wall without becoming an obstacle for other cars.
/// A bot's detection area ("Senses") sees car bodies only, so loose blocks and the field cost it nothing.
/// </summary>
internal static class GameCollisions
{
    public static void Apply(World world)
    {
        var matrix = world.GetPhysics().LayerMatrix;
        matrix.Reset();
        matrix.SetCollides(GameLayers.Drills, GameLayers.Default, false);
        matrix.SetCollides(GameLayers.Drills, GameLayers.LooseBlocks, false);
        matrix.SetCollides(GameLayers.Drills, GameLayers.Drills, false);
        matrix.SetMask(GameLayers.NotUsable, 1 << GameLayers.Default);
        matrix.SetMask(GameLayers.WallGuard, 1 << GameLayers.Default);
        matrix.SetMask(GameLayers.Senses, 1 << GameLayers.Cars);
    }
}
