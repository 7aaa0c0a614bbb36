using BlockArena.Content;
using Engine;
using Engine.Physics;

namespace BlockArena.Blocks;

/// <summary>
/// Takes away the pieces that left the field for good. A burst car throws some blocks, wheels or its drill over
/// the wall; nothing outside catches them (the ground out there is drawn only), so they fell for the rest of the
/// match, awake and simulated every step: with a hundred cars that was over a thousand bodies falling into the
/// void by the end of a match, more than the whole field held. Once a piece is below
/// <see cref="ArenaDesign.FallOutDepth"/>, out of sight under the outer ground, it is destroyed. Anything else
/// that falls that far (a car would be a fault) is left alone and logged once.
/// </summary>
public sealed class FallenPiecesSweeper : Behaviour
{
    private Action<RigidBody>? onFell;
    private PhysicsWorld? physics;
    private bool warned;

    /// <summary>Pieces taken away since this scene started.</summary>
    public int Swept { get; private set; }

    protected override void OnEnable()
    {
        physics = World.GetPhysics();
        physics.FallLimit = ArenaDesign.FallOutDepth;
        onFell ??= OnFell;
        physics.FellBelowLimit += onFell;
    }

    protected override void OnDisable()
    {
        if (physics is not null && onFell is not null)
        {
            physics.FellBelowLimit -= onFell;
        }
    }

    private void OnFell(RigidBody body)
    {
        var piece = body.SceneObject;
        if (piece.GetComponent<Block>() is not null || piece.GetComponentInChildren<Boer>(includeInactive: true) is not null)
        {
            Swept++;
            Destroy(piece);
            return;
        }

        if (!warned)
        {
            warned = true;
            World.Log.Warning($"FallenPiecesSweeper: \"{piece.Name}\" fell out of the world and is not a loose piece; left as it is.");
        }
    }
}
