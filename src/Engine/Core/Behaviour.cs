using Engine.Physics;

namespace Engine;

/// <summary>
/// A component with an enabled flag and per-frame hooks. Only hooks a subclass overrides are called
/// (the world checks that once per type), so an empty behaviour costs nothing per frame.
/// Frame routines run on a behaviour; they end when its object is destroyed or switched off, but not
/// when only the behaviour is disabled.
/// </summary>
/// <remarks>
/// On top of the <see cref="Component"/> hooks a behaviour has <see cref="OnStart"/> once, then per frame
/// <see cref="OnFixedUpdate"/> (zero or more times, with the physics callbacks <see cref="OnTriggerEnter"/>,
/// <see cref="OnTriggerExit"/> and <see cref="OnCollisionEnter"/> after each physics step), <see cref="OnUpdate"/>
/// and <see cref="OnLateUpdate"/>; <see cref="World.RunFrame"/> gives the full order. The frame hooks run only
/// while <see cref="IsActiveAndEnabled"/> and only after <see cref="OnStart"/> ran. Within one hook list
/// behaviours run in the order they were enabled; a behaviour enabled during a pass is not called in that pass.
/// </remarks>
public abstract class Behaviour : Component
{
    [Designer]
    private bool enabled = true;

    internal bool Started;
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool StartQueued;
    internal RoutineRun? FirstRoutine;

    /// <summary>Whether the behaviour takes part in the frame. Setting it on an active object runs
    /// <see cref="Component.OnEnable"/> or <see cref="Component.OnDisable"/> inside the setter (and, the first
    /// time, <see cref="Component.OnCreate"/> is not repeated: creation follows the object, not this flag).</summary>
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
    /// <remarks>
    /// <para>When: deferred, never inside the call that enabled the behaviour. The queue of pending starts is run
    /// before each fixed step and again before the frame's <see cref="OnUpdate"/> pass (see
    /// <see cref="World.RunFrame"/>), so a behaviour made during a frame starts before its first
    /// <see cref="OnFixedUpdate"/> or <see cref="OnUpdate"/>, whichever comes first. A behaviour disabled or
    /// destroyed before its turn does not start then; it starts when it is next enabled.</para>
    /// <para>Already set: <see cref="Component.OnCreate"/> and <see cref="Component.OnEnable"/> have run on this
    /// and on every component that was active with it, children included, so this is the place for lookups
    /// across the hierarchy and for references to other objects' state.</para>
    /// <para>May: anything a frame hook may. Behaviours enabled from here start in the same pass.</para>
    /// </remarks>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs once per frame, after the fixed steps and before <see cref="OnLateUpdate"/>.</summary>
    /// <remarks>
    /// <see cref="GameTime.DeltaTime"/> is this frame's scaled delta and the input state is this frame's.
    /// May create, enable, disable and request destruction of anything: a behaviour enabled here first updates
    /// next frame; one disabled here is not called for the rest of the pass; destructions take effect at the end
    /// of the frame.
    /// </remarks>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Runs once per fixed step, before the physics step; a frame has zero or more fixed steps.</summary>
    /// <remarks>
    /// <see cref="GameTime.DeltaTime"/> reads the fixed delta here (<see cref="GameTime.InFixedStep"/> is true).
    /// Forces and velocities set here are used by the physics step that follows. The same rules as in
    /// <see cref="OnUpdate"/> hold for changes made here.
    /// </remarks>
    protected internal virtual void OnFixedUpdate()
    {
    }

    /// <summary>Runs once per frame, after every <see cref="OnUpdate"/> and the routines waiting for the next
    /// frame, before drawing: the place for cameras and anything that follows what moved this frame.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>A collider on this object and <paramref name="other"/>, one of them a trigger, began to overlap.</summary>
    /// <remarks>
    /// <para>When: inside a fixed step, right after its physics step, in the order the step found the events (see
    /// <see cref="World.RunFrame"/>). Every behaviour on both objects hears it, enabled or not (so one can switch
    /// itself on in response), and even before its <see cref="OnStart"/>; objects that are inactive or destroyed
    /// by then do not.</para>
    /// <para>May: anything a frame hook may. Objects made or moved here are seen by the next physics step;
    /// destructions take effect at the end of the frame, so <paramref name="other"/> may already be pending
    /// destruction.</para>
    /// </remarks>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A trigger collider on this object and <paramref name="other"/> stopped overlapping.</summary>
    /// <remarks>Called at the same point as <see cref="OnTriggerEnter"/>.</remarks>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A solid collider on this object began touching another one.</summary>
    /// <remarks>Called at the same point as <see cref="OnTriggerEnter"/>, with the contact as the physics step
    /// left it.</remarks>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Starts a frame routine on this behaviour; its first step runs inside this call.</summary>
    public Coroutine? StartCoroutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started on this behaviour; an empty handle does nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is { } r && r.Host == this)
        {
            r.Stop();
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
