namespace Engine.Physics;

/// <summary>
/// Raises the gathered notifications on the behaviours of the objects involved, in the order they were
/// gathered. Like the other engine hooks, an exception is logged with the object's name and the rest go on.
/// Behaviours hear them whether or not they are enabled (so one can switch itself on in response), but
/// only on objects that are still active and not destroyed.
/// </summary>
internal sealed class CallbackDispatcher
{
    private readonly World world;

    public CallbackDispatcher(World world)
    {
        this.world = world;
    }

    public void Dispatch(List<PhysicsEvent> events)
    {
        // Callbacks cannot add events (only a step does), so the count is fixed.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerExit:
                    Send(e.A.SceneObjectOrNull, e.Kind, e.B);
                    Send(e.B.SceneObjectOrNull, e.Kind, e.A);
                    break;
                case PhysicsEventKind.CollisionEnter:
                    SendCollision(e.A, e.OwnerA, e.B);
                    SendCollision(e.B, e.OwnerB, e.A);
                    break;
            }
        }

        events.Clear();
    }

    /// <summary>The body's object hears it (for a compound of many shapes), and the touching collider's own object too.</summary>
    private void SendCollision(Collider self, SceneObject? bodyObject, Collider other)
    {
        var own = self.SceneObjectOrNull;
        if (bodyObject is not null && bodyObject != own)
        {
            Send(bodyObject, PhysicsEventKind.CollisionEnter, other);
        }

        Send(own, PhysicsEventKind.CollisionEnter, other);
    }

    private void Send(SceneObject? target, PhysicsEventKind kind, Collider other)
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var comps = target.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        b.OnTriggerExit(other);
                        break;
                    default:
                        b.OnCollisionEnter(other.CollisionInfo);
                        break;
                }
            }
            catch (Exception ex) when (!BrokenCode.Is(ex))
            {
                world.Lifecycle.Report(b, HookName(kind), ex);
            }
        }
    }

    private static string HookName(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.TriggerEnter => nameof(Behaviour.OnTriggerEnter),
        PhysicsEventKind.TriggerExit => nameof(Behaviour.OnTriggerExit),
        _ => nameof(Behaviour.OnCollisionEnter),
    };
}
