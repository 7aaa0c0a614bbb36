using System.Numerics;
using BlockArena.Cars;
using BlockArena.Content;
using BlockArena.Match;
using Engine;
using Engine.Physics;

namespace BlockArena.Input;

/// <summary>
/// Drives the player's car unattended, so that matches can be watched and simulated without a person. It
/// steers only through <see cref="Player.SteerTowards"/>, the same stick the keyboard pulls, so the car drives
/// exactly as it would under a person's hand; on the menu it presses Play and after an ending Restart, as the
/// HUD's buttons do.
/// </summary>
/// <remarks>
/// The strategy, re-chosen every <see cref="decisionInterval"/> seconds of game time, in this order:
/// <list type="number">
/// <item>Flee: when the car sits in the cone in front of a bigger car (a higher score) whose drill works, it
/// turns sideways out of that cone, away from the drill.</item>
/// <item>Attack: when its own drill works and a smaller car is near, it comes at that car from the side it is
/// already on (a car's flank cannot drill back) and then drives into it.</item>
/// <item>Collect: else the nearest loose block or wheel that does not lie in a bigger car's cone.</item>
/// <item>Roam: else it cruises towards the middle of the field, where loose items turn up.</item>
/// </list>
/// Between choices it keeps steering at the chosen target as that moves, and turns away from the border
/// before it runs into it. Nothing here reads the random numbers, so the autopilot adds no draw of its own to a
/// seeded run.
/// </remarks>
public sealed class Autopilot : Behaviour
{
    public Player? player;
    public MyGUI? myGui;

    /// <summary>Seconds of game time between two choices of goal; the target is followed every frame.</summary>
    public float decisionInterval = 0.1f;

    /// <summary>How near a bigger car's drill must be to count as a threat.</summary>
    public float dangerRadius = 14f;

    /// <summary>Half the opening of the cone in front of a bigger car that the autopilot keeps out of.</summary>
    public float dangerConeDegrees = 40f;

    /// <summary>How near a smaller car must be to be attacked rather than ignored.</summary>
    public float attackRadius = 18f;

    /// <summary>How far beside a smaller car the approach aims before turning in.</summary>
    public float flankOffset = 5f;

    /// <summary>Half the side of the field, and how far from the border the car starts to turn away.</summary>
    public float fieldHalfSize = ArenaDesign.HalfSize;

    public float borderMargin = 7f;

    /// <summary>Unscaled seconds on the menu before pressing Play, so a watcher sees the menu.</summary>
    public float playDelay = 1f;

    /// <summary>Unscaled seconds an end panel (or the dead car) stays before pressing Restart; 0 never restarts.</summary>
    public float restartDelay = 5f;

    private readonly List<Car> cars = new();
    private readonly List<SceneObject> tagged = new();
    private readonly List<Car> threats = new();
    private float sinceDecision = float.MaxValue;
    private float waited;
    private Transform? target;
    private Vector3 fleeDirection;

    public AutopilotGoal Goal { get; private set; }

    /// <summary>The loose item or car that the autopilot drives at; null while fleeing or roaming.</summary>
    public Transform? Target => target;

    protected override void OnUpdate()
    {
        if (PressButtons())
        {
            return;
        }

        if (!player.Exists() || !player.CanMove)
        {
            Goal = AutopilotGoal.Idle;
            return;
        }

        sinceDecision += World.Time.DeltaTime;
        if (sinceDecision >= decisionInterval || TargetLost())
        {
            sinceDecision = 0f;
            Decide();
        }

        var direction = DesiredDirection();
        if (direction.LengthSquared() > 1e-6f)
        {
            // World x is screen x and world z is screen y, as the stick maps them.
            player.SteerTowards(new Vector2(direction.X, direction.Z));
        }
    }

    /// <summary>Play on the menu, Restart after an ending; true while the car is not to be steered.</summary>
    private bool PressButtons()
    {
        if (!myGui.Exists())
        {
            return false;
        }

        var onMenu = IsShown(myGui.mainMenuPanel);
        var ended = !onMenu && (!player.Exists() || player.SceneObject.IsDestroyPending || IsShown(myGui.gameOverPanel)
            || IsShown(myGui.timeOutPanel) || IsShown(myGui.winPanel));
        if (!onMenu && !ended)
        {
            waited = 0f;
            return false;
        }

        // Unscaled: a time-out freezes game time, and the restart must still come.
        waited += World.Time.UnscaledDeltaTime;
        if (onMenu && waited >= playDelay)
        {
            waited = 0f;
            myGui.OnPlayButtonPressed();
        }
        else if (ended && restartDelay > 0f && waited >= restartDelay)
        {
            waited = 0f;
            myGui.OnRestartButtonPressed();
        }

        return onMenu;
    }

    /// <summary>The target died, was destroyed, or (an item) was taken by someone else and is in flight.</summary>
    private bool TargetLost() =>
        target is not null && (!IsLive(target) || (Goal == AutopilotGoal.Collect && !IsPickable(target.Tag)));

    private void Decide()
    {
        var me = Flat(player!.Transform.Position);
        var myScore = player.Score;
        // By tag: a walk through the whole scene, every part of every car, cost most of a decision with 100 bots.
        cars.Clear();
        tagged.Clear();
        World.FindObjectsWithTag(GameTags.Car, tagged);
        foreach (var o in tagged)
        {
            if (o.GetComponent<Car>() is { } car)
            {
                cars.Add(car);
            }
        }

        FindThreats(me, myScore);

        fleeDirection = FleeDirection(me);
        if (fleeDirection != Vector3.Zero)
        {
            Set(AutopilotGoal.Flee, null);
            return;
        }

        if (myScore >= Car.DrillScore && player.WheelsCount >= 1 && NearestSmallerCar(me, myScore) is { } prey)
        {
            Set(AutopilotGoal.Attack, prey.Transform);
            return;
        }

        if (NearestLooseItem(me) is { } item)
        {
            Set(AutopilotGoal.Collect, item);
            return;
        }

        Set(AutopilotGoal.Roam, null);
    }

    private void Set(AutopilotGoal goal, Transform? newTarget)
    {
        Goal = goal;
        target = newTarget;
    }

    /// <summary>Bigger cars with a working drill near enough to matter for fleeing or for picking items.</summary>
    private void FindThreats(Vector3 me, int myScore)
    {
        threats.Clear();
        var reach = dangerRadius * 2f;
        foreach (var car in cars)
        {
            if (car != player && IsLive(car.Transform) && car.Score > myScore && car.Score >= Car.DrillScore
                && car.WheelsCount >= 1 && Vector3.DistanceSquared(Flat(car.Transform.Position), me) < reach * reach)
            {
                threats.Add(car);
            }
        }
    }

    /// <summary>Sideways out of every cone the car is in, more urgently the nearer the drill; zero when safe.</summary>
    private Vector3 FleeDirection(Vector3 me)
    {
        var escape = Vector3.Zero;
        foreach (var threat in threats)
        {
            var at = Flat(threat.Transform.Position);
            if (!InCone(threat, at, me))
            {
                continue;
            }

            var facing = FlatDirection(threat.Transform.Forward);
            var away = me - at;
            var lateral = away - (facing * Vector3.Dot(away, facing));
            if (lateral.LengthSquared() < 1e-4f)
            {
                // Dead ahead of the drill: either side will do, so always the same one.
                lateral = new Vector3(facing.Z, 0f, -facing.X);
            }

            var urgency = 1f - (away.Length() / dangerRadius);
            escape += (Vector3.Normalize(lateral) + (Vector3.Normalize(away) * 0.3f)) * urgency;
        }

        return escape;
    }

    private Car? NearestSmallerCar(Vector3 me, int myScore)
    {
        Car? best = null;
        var bestDistance = attackRadius * attackRadius;
        foreach (var car in cars)
        {
            if (car == player || !IsLive(car.Transform) || car.Score >= myScore)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(Flat(car.Transform.Position), me);
            if (d < bestDistance)
            {
                best = car;
                bestDistance = d;
            }
        }

        return best;
    }

    private Transform? NearestLooseItem(Vector3 me)
    {
        tagged.Clear();
        World.FindObjectsWithTag(GameTags.PickableBlock, tagged);
        World.FindObjectsWithTag(GameTags.PickableWheel, tagged);
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var item in tagged)
        {
            if (item.GetComponent<Collider>() is not { Enabled: true } collider)
            {
                continue;
            }

            var at = Flat(collider.Transform.Position);
            var d = Vector3.DistanceSquared(at, me);
            if (d < bestDistance && !InAnyCone(at))
            {
                best = collider.Transform;
                bestDistance = d;
            }
        }

        return best;
    }

    private Vector3 DesiredDirection()
    {
        var me = Flat(player!.Transform.Position);
        Vector3 aim;
        switch (Goal)
        {
            case AutopilotGoal.Flee:
                return AwayFromBorder(me, FlatDirection(fleeDirection), force: true);
            case AutopilotGoal.Attack when target is not null:
                aim = FlankAim(me, target);
                break;
            case AutopilotGoal.Collect when target is not null:
                aim = Flat(target.Position);
                break;
            default:
                aim = Vector3.Zero;
                if (Vector3.DistanceSquared(aim, me) < 25f)
                {
                    return Vector3.Zero;
                }

                break;
        }

        var direction = FlatDirection(aim - me);
        var limit = fieldHalfSize - borderMargin;
        var aimInside = MathF.Abs(aim.X) < limit && MathF.Abs(aim.Z) < limit;
        return AwayFromBorder(me, direction, force: aimInside);
    }

    /// <summary>
    /// A point beside the prey on the side the car is already on, until the car is level with the prey's flank;
    /// then the prey itself.
    /// </summary>
    private Vector3 FlankAim(Vector3 me, Transform prey)
    {
        var at = Flat(prey.Position);
        var facing = FlatDirection(prey.Forward);
        var toMe = me - at;
        var distance = toMe.Length();
        if (distance < 1e-3f)
        {
            return at;
        }

        var along = Vector3.Dot(toMe / distance, facing);
        if (MathF.Abs(along) < 0.5f || distance < flankOffset)
        {
            return at;
        }

        var side = new Vector3(facing.Z, 0f, -facing.X);
        var sign = Vector3.Dot(toMe, side) >= 0f ? 1f : -1f;
        return at + (side * sign * flankOffset);
    }

    /// <summary>Bends a direction that would run the car into the border back towards the field.</summary>
    private Vector3 AwayFromBorder(Vector3 me, Vector3 direction, bool force)
    {
        if (!force)
        {
            return direction;
        }

        var ahead = me + (direction * borderMargin);
        var limit = fieldHalfSize - borderMargin;
        var push = new Vector3(
            ahead.X > limit ? -1f : ahead.X < -limit ? 1f : 0f,
            0f,
            ahead.Z > limit ? -1f : ahead.Z < -limit ? 1f : 0f);
        return push == Vector3.Zero ? direction : FlatDirection(direction + (push * 2f));
    }

    private bool InAnyCone(Vector3 point)
    {
        foreach (var threat in threats)
        {
            if (IsLive(threat.Transform) && InCone(threat, Flat(threat.Transform.Position), point))
            {
                return true;
            }
        }

        return false;
    }

    private bool InCone(Car car, Vector3 carAt, Vector3 point)
    {
        var offset = point - carAt;
        var distance = offset.Length();
        if (distance >= dangerRadius)
        {
            return false;
        }

        if (distance < 1e-3f)
        {
            return true;
        }

        var cos = Vector3.Dot(offset / distance, FlatDirection(car.Transform.Forward));
        return cos >= MathF.Cos(dangerConeDegrees * (MathF.PI / 180f));
    }

    private static bool IsPickable(string tag) => tag == GameTags.PickableBlock || tag == GameTags.PickableWheel;

    private static bool IsShown(SceneObject? panel) => panel.Exists() && panel.ActiveInHierarchy;

    private static bool IsLive(Transform t) => t.Exists() && !t.SceneObject.IsDestroyPending && t.SceneObject.ActiveInHierarchy;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 FlatDirection(Vector3 v)
    {
        var flat = Flat(v);
        var length = flat.Length();
        return length < 1e-6f ? Vector3.Zero : flat / length;
    }
}
