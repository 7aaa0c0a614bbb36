using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What code asked of rigid bodies between steps (forces, impulses, moves) and their drag, handed to Jitter2
/// at the start of the next step: the engine's contract is that these take effect in the step, so reading
/// the velocity right after adding an impulse still gives the old value.
/// </summary>
internal sealed class PendingInputs
{
    private readonly List<RigidBody> pending = new();
    private float dampingStep = -1f;
    private readonly List<RigidBody> dampingQueue = new();

    public void Queue(RigidBody rb)
    {
        if (!rb.PendingQueued)
        {
            rb.PendingQueued = true;
            pending.Add(rb);
        }
    }

    /// <summary>A body that is enabled again picks up what was asked while it had no Jitter body.</summary>
    public void QueueIfPending(RigidBody rb)
    {
        if (rb.PendingVelocityChange != Vector3.Zero || rb.PendingAcceleration != Vector3.Zero
            || rb.PendingPosition is not null || rb.PendingRotation is not null)
        {
            Queue(rb);
        }
    }

    /// <summary>Move requests become transform writes, which the sync before the step then hands to Jitter.</summary>
    public void ApplyMoves()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var rb = pending[i];
            if (rb.Body is null)
            {
                continue;
            }

            // A steered car is moved and turned every step: one change notice walks the car's whole tree, so
            // both go in one.
            if (rb.PendingPosition is { } p && rb.PendingRotation is { } q)
            {
                rb.Transform.SetPositionAndRotation(p, q);
            }
            else if (rb.PendingPosition is { } position)
            {
                rb.Transform.Position = position;
            }
            else if (rb.PendingRotation is { } rotation)
            {
                rb.Transform.Rotation = rotation;
            }

            rb.PendingPosition = null;
            rb.PendingRotation = null;
        }
    }

    public void ApplyForces(float dt)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var rb = pending[i];
            rb.PendingQueued = false;
            if (rb.Body is not { } body)
            {
                // Kept on the component for when it has a body again.
                continue;
            }

            var dv = rb.PendingVelocityChange + rb.PendingAcceleration * dt;
            rb.PendingVelocityChange = Vector3.Zero;
            rb.PendingAcceleration = Vector3.Zero;
            if (rb.IsKinematic || dv == Vector3.Zero)
            {
                continue;
            }

            // The velocity setter drops frozen axes; waking makes sure a sleeping body takes the change.
            var jb = body.Body;
            jb.Velocity += dv.ToJitter();
            jb.SetActivationState(true);
        }

        pending.Clear();
    }

    /// <summary>A body whose drag changed (or that just joined) gets its damping factors anew before the next step.</summary>
    public void QueueDamping(RigidBody rb)
    {
        rb.DampingDirty = true;
        if (!rb.DampingQueued)
        {
            rb.DampingQueued = true;
            dampingQueue.Add(rb);
        }
    }

    /// <summary>
    /// Drag per second as Jitter2's per-step factor, so that each step scales v by 1 / (1 + drag × dt). Only the
    /// queued bodies are visited, unless the step length changed, which changes every factor.
    /// </summary>
    public void ApplyDamping(ReadOnlySpan<PhysicsBody> bodies, float dt)
    {
        if (dt != dampingStep)
        {
            dampingStep = dt;
            for (var i = 0; i < bodies.Length; i++)
            {
                SetDamping(bodies[i], dt);
            }
        }
        else
        {
            for (var i = 0; i < dampingQueue.Count; i++)
            {
                if (dampingQueue[i].Body is { ListIndex: >= 0 } body && dampingQueue[i].DampingDirty)
                {
                    SetDamping(body, dt);
                }
            }
        }

        for (var i = 0; i < dampingQueue.Count; i++)
        {
            dampingQueue[i].DampingQueued = false;
        }

        dampingQueue.Clear();
    }

    private static void SetDamping(PhysicsBody body, float dt)
    {
        var rb = body.RigidBody!;
        rb.DampingDirty = false;
        body.Body.Damping = (Factor(rb.Drag, dt), Factor(rb.AngularDrag, dt));
    }

    private static float Factor(float dragPerSecond, float dt)
    {
        var k = dragPerSecond * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }
}
