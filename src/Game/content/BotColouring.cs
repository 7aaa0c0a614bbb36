using BlockArena.Cars;
using Engine;
using Engine.Rendering;

namespace BlockArena.Content;

/// <summary>
/// Paints a new bot before its first frame, so that the block controller reads its colour from the body as it
/// does the player's: the requested colour, or for transparent black the next colour dealt from the bot palette
/// (each colour goes to one bot per scene, so bots are told apart; a dealt-out palette starts over).
/// </summary>
internal static class BotColouring
{
    public static void Apply(Bot bot, Color color)
    {
        var world = bot.World;
        var body = color == Color.Clear ? BotPalette.Of(world).Draw(world.Random) : color;
        var materials = Paint.Of(world).BodyAndOutline(body);
        var renderers = bot.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var renderer in renderers)
        {
            var tag = renderer.Tag;
            if (tag == GameTags.Block)
            {
                renderer.SharedMaterials = materials;
            }
        }
    }
}
