using System.Numerics;
using Engine;
using Utilities;

namespace BlockArena.Cars;

/// <summary>
/// A car driven by the game. It wanders between random points of the arena, and whenever its detection area
/// reports another car it chases that car along a curved approach for a random time, then wanders again. At
/// most one of its two routines runs at a time; both run right after each physics step, so at a time scale of
/// 0 a bot stands still. Everything else (blocks, score, death) is the base car's.
/// </summary>
/// <remarks>
/// Cars seen during a chase are not remembered: a newly detected car always replaces the target, and any car
/// leaving the area ends the chase, so a bot in a crowd keeps switching targets and can be shaken off.
/// </remarks>
public sealed partial class Bot : Car
{
    /// <summary>Squared distance within which a wander target counts as reached (1 world unit).</summary>
    public const float ArrivalDistanceSquared = 1f;

    /// <summary>
    /// Wander targets drawn per search before one within reach is accepted anyway. A wander radius of under a
    /// unit would otherwise have the bot draw targets without end inside one physics step.
    /// </summary>
    public const int MaxTargetDraws = 16;

    private Transform? currentEnemy;

    private Vector3 targetPos;

    private Coroutine? moveRoutine;

    private Coroutine? followRoutine;

    private Vector3 startPos;

    private Vector3 offset;

    private DetectArea? detectArea;

    // Routine bodies kept for reuse: a bot restarts its routine at every chase and every wander point, and a
    // new iterator each time was garbage in every frame of a crowded match.
    private KeptParts? kept;

    private KeptParts Kept => kept ??= Blocks.KeptHandlers.Of(World).For<KeptParts>(this);

    /// <summary>Raised with the bot when its scene object is destroyed (not the car's own death event).</summary>
    public new event Action<Bot>? Death;

    /// <summary>The car being chased, or null.</summary>
    public Transform? CurrentEnemy => currentEnemy;

    /// <summary>The point the bot is wandering to.</summary>
    public Vector3 TargetPos => targetPos;

    /// <summary>The chase curve's control offset of the last chase step.</summary>
    public Vector3 Offset => offset;

    public DetectArea? DetectArea => detectArea;

    public BotState State
    {
        get
        {
            if (!this.Exists() || SceneObject.IsDestroyPending)
            {
                return BotState.Gone;
            }

            if (followRoutine is { IsDone: false })
            {
                return BotState.Chasing;
            }

            return moveRoutine is { IsDone: false } ? BotState.Wandering : BotState.Inactive;
        }
    }

    /// <summary>Drops any chase and heads for a new random point of the arena, at the bot's own height.</summary>
    public void SearchNewTarget()
    {
        currentEnemy = null;
        this.StopCoroutineIfRunning(ref followRoutine);
        this.StopCoroutineIfRunning(ref moveRoutine);

        var position = Transform.Position;
        for (var draw = 0; draw < MaxTargetDraws; draw++)
        {
            var p = BotController.GetNewPos(World);
            targetPos = new Vector3(p.X, position.Y, p.Z);
            if (Vector3.DistanceSquared(position, targetPos) > ArrivalDistanceSquared)
            {
                break;
            }
        }

        var wander = FreeBody(Kept.Wander) ?? AddBody(Kept.Wander, new WanderRoutine(this));
        wander.Restart();
        moveRoutine = wander.Handle = StartCoroutine(wander);
    }

    /// <summary>A newly seen car always takes over as the target, even in the middle of another chase.</summary>
    public void OnEnemyDetected(Transform enemy)
    {
        currentEnemy = null;
        this.StopCoroutineIfRunning(ref followRoutine);
        this.StopCoroutineIfRunning(ref moveRoutine);
        currentEnemy = enemy;
        var chase = FreeBody(Kept.Chase) ?? AddBody(Kept.Chase, new ChaseRoutine(this));
        chase.Restart();
        followRoutine = chase.Handle = StartCoroutine(chase);
    }

    /// <summary>Any car leaving the area ends the chase, also one that was not being chased.</summary>
    public void OnEnemyLost(Transform enemy)
    {
        if (followRoutine is not null && currentEnemy == enemy)
        {
            this.StopCoroutineIfRunning(ref followRoutine);
        }

        currentEnemy = null;
        SearchNewTarget();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        detectArea = SceneObject.GetComponentInChildren<DetectArea>(includeInactive: true);
        if (detectArea is not null)
        {
            // Made once for this object and kept across its recycled lives, like a block controller's handlers.
            Kept.EnemyDetected ??= OnEnemyDetected;
            Kept.EnemyLost ??= OnEnemyLost;
            detectArea.EnemyDetected += Kept.EnemyDetected;
            detectArea.EnemyLost += Kept.EnemyLost;
        }
    }

    protected override void OnStart() => SearchNewTarget();

    /// <summary>A grown bot looks as far as before: its sight is a screen's width, not a multiple of its size.</summary>
    protected override void OnGrown()
    {
        if (detectArea.Exists())
        {
            detectArea.Transform.LocalScale = Vector3.One / Transform.LocalScale.X;
        }
    }

    protected override void OnDestroy() => Death?.Invoke(this);

    /// <summary>
    /// Turns the body by the fraction towards the aim. Only a turn that changes no bit of the rotation is left
    /// unwritten: a rotation write re-places every collider of the car in the next step, and a bot driving
    /// straight at its point would pay that every step for nothing. A turn that is merely small is written, or
    /// the bot would keep a heading error of up to half a degree for ever.
    /// </summary>
    private void Turn(Engine.Physics.RigidBody body, Quaternion look, float fraction)
    {
        var current = Transform.Rotation;
        var next = QuaternionUtils.Lerp(current, look, fraction);
        if (!SameBits(current, next))
        {
            body.MoveRotation(next);
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// A kept body that no routine runs any more. A body whose step is still on the stack is never handed
    /// out: a wander step that reaches its point starts the next wander from inside itself.
    /// </summary>
    private static T? FreeBody<T>(List<T> bodies)
        where T : ReusableRoutine
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.InStep && body.Handle is not { IsDone: false })
            {
                return body;
            }
        }

        return null;
    }

    private static T AddBody<T>(List<T> bodies, T body)
    {
        bodies.Add(body);
        return body;
    }

    /// <summary>One physics step of wandering: drives towards the target point.</summary>
    private void WanderStep()
    {
        var body = Body;
        if (body.Exists())
        {
            var settings = Settings;
            var gravity = Gravity;
            body.AngularVelocity = Vector3.Zero;
            var velocity = body.Velocity - gravity;
            var aim = targetPos - Transform.Position;
            if (aim.LengthSquared() >= 1e-10f)
            {
                Turn(body, QuaternionUtils.LookRotation(aim, Vector3.UnitY), settings.rotationSpeed);
            }

            body.AddForce(Transform.Forward * Speed, Engine.Physics.ForceMode.Impulse);
            body.Velocity = VectorUtils.ClampMagnitude(velocity, settings.maxMagnitude) + gravity;
        }
    }

    /// <summary>
    /// One physics step of a chase along the curve from where it began, <paramref name="t"/> seconds in;
    /// false when the chase is over (its time ran out or the target is gone) and a new point was searched.
    /// </summary>
    private bool ChaseStep(CarSettings settings, ref float t, ref float remaining)
    {
        if (remaining <= 0f || !currentEnemy.Exists())
        {
            SearchNewTarget();
            return false;
        }

        var own = Transform.Position;
        var enemy = currentEnemy.Position;
        var d = enemy - own;
        var side = d.X > 0f ? -Vector3.UnitX : Vector3.UnitX;
        offset = (d / 2f) + (side * d.Length());
        var control = startPos + offset;
        var a = VectorUtils.Lerp(startPos, control, t);
        var b = VectorUtils.Lerp(control, enemy, t);
        var aim = VectorUtils.Lerp(a, b, t);

        var dt = World.Time.DeltaTime;
        t += dt;
        remaining -= dt;

        var body = Body;
        if (body.Exists())
        {
            var gravity = Gravity;
            body.AngularVelocity = Vector3.Zero;
            var velocity = body.Velocity - gravity;
            var toAim = aim - own;
            if (toAim.LengthSquared() >= 1e-10f)
            {
                Turn(body, QuaternionUtils.LookRotation(toAim, Vector3.UnitY), settings.rotationSpeed);
            }

            velocity /= 1f + dt;
            body.AddForce(Transform.Forward * Speed, Engine.Physics.ForceMode.Impulse);
            body.Velocity = VectorUtils.ClampMagnitude(velocity, settings.maxMagnitude) + gravity;
        }

        return true;
    }
}
