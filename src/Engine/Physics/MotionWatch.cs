using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The bodies that can have moved in the last step: those awake now and those that were awake at the previous
/// update (one that fell asleep may still have moved on its way). A body that slept throughout stood still, so
/// the trigger tracker only has to look at these to know whether a still trigger's result can stand.
/// </summary>
internal sealed class MotionWatch
{
    private readonly JWorld world;
    private readonly List<PhysicsBody> moved = new();
    // Jitter's bodies, not ours: remembering is then a copy of the active set, without a visit to each body.
    private readonly List<JBody> awakeBefore = new();

    public MotionWatch(JWorld world)
    {
        this.world = world;
    }

    /// <summary>Lists the bodies that can have moved, each with the box around all its shapes (triggers too) now.</summary>
    public void Collect(int step)
    {
        moved.Clear();
        for (var i = 0; i < awakeBefore.Count; i++)
        {
            if (awakeBefore[i].Tag is PhysicsBody body)
            {
                Note(body, step);
            }
        }

        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is PhysicsBody body)
            {
                Note(body, step);
            }
        }
    }

    /// <summary>Notes the bodies awake now, for the next update.</summary>
    public void Remember()
    {
        awakeBefore.Clear();
        awakeBefore.AddRange(world.RigidBodies.Active);
    }

    /// <summary>
    /// Whether a body listed by <see cref="Collect"/> other than the trigger's own comes near its box (it may have
    /// entered) or holds something the trigger held (it may have left).
    /// </summary>
    public bool Near(TriggerState state, int step)
    {
        var owner = state.Trigger.Shape!.Owner!;
        for (var i = 0; i < moved.Count; i++)
        {
            if (moved[i] != owner && TriggerTracker.Touch(state.Box, moved[i].MovedBox))
            {
                return true;
            }
        }

        var inside = state.Inside;
        for (var i = 0; i < inside.Count; i++)
        {
            if (inside[i].Body is not { } body || body.MovedStep == step)
            {
                return true;
            }
        }

        return false;
    }

    private void Note(PhysicsBody body, int step)
    {
        if (body.MovedStep == step)
        {
            return;
        }

        body.MovedStep = step;
        ref var data = ref body.Body.Data;
        var colliders = body.Colliders;
        var box = JBoundingBox.SmallBox;
        var first = true;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape is { } shape)
            {
                shape.CalculateBoundingBox(data.Orientation, data.Position, out var own);
                if (first)
                {
                    box = own;
                    first = false;
                }
                else
                {
                    JBoundingBox.CreateMerged(box, own, out box);
                }
            }
        }

        body.MovedBox = box;
        moved.Add(body);
    }
}
