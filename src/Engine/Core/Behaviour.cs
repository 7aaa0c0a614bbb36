using Engine.Physics;

namespace Engine;

/// <summary>
/// A component with an enabled flag and per-frame hooks. Only hooks a subclass overrides are called
/// (the world checks that once per type), so an empty behaviour costs nothing per frame.
/// Frame routines run on a behaviour; they end when its object is destroyed or switched off, but not
/// when only the behaviour is disabled.
/// </summary>
public abstract class Behaviour : Component
{
    [Designer]
    private bool enabled = true;

    internal bool Started;
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool StartQueued;
    internal List<Coroutine>? RunningRoutines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            SceneObjectOrNull?.World.Lifecycle.OnEnabledChanged(this);
        }
    }

    public override bool EnabledForHooks => enabled;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObjectOrNull is { ActiveInHierarchy: true };

    /// <summary>Runs once before the first frame or physics step in which this behaviour is active and enabled.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Starts a frame routine on this behaviour; its first step runs inside this call.</summary>
    public Coroutine? StartCoroutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started on this behaviour; an empty handle does nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Host == this)
        {
            routine.Stop();
        }
    }

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Requests destruction of an object or component at the end of the frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case SceneObject so:
                so.World.Destroy(so);
                break;
            case Component c when c.SceneObjectOrNull is { } owner:
                owner.World.Destroy(c);
                break;
        }
    }
}
