using System.Numerics;
using BlockArena.Input;
using BlockArena.Match;
using Engine;
using Engine.Physics;

namespace BlockArena.Cars;

/// <summary>
/// The car the person at the screen drives: a floating virtual stick under the finger, measured in inches so
/// that the same finger movement steers the same on any screen, and a constant forward drive once the match runs.
/// </summary>
public sealed class Player : Car
{
    /// <summary>The ranking and the HUD recognise the player's row by exactly this name.</summary>
    public const string PlayerNickname = "Player";

    public RankingController? rankingController;

    private bool canMove;
    private Vector2 prevDelta;
    private Vector2 currentDelta;
    private float dpi;

    /// <summary>Raised with the change of the score (new minus old) before the score is stored.</summary>
    public event Action<int>? PlayerScoreChanged;

    public bool CanMove => canMove;

    /// <summary>The stick's anchor, in inches: trails the finger at no more than the stick's radius.</summary>
    public Vector2 PrevDelta => prevDelta;

    /// <summary>The finger's latest position, in inches.</summary>
    public Vector2 CurrentDelta => currentDelta;

    /// <summary>Where the stick points: finger minus anchor.</summary>
    public Vector2 Steering => currentDelta - prevDelta;

    /// <summary>The stick's reach in inches: how far the finger gets from the anchor before dragging it along.</summary>
    public float StickRadius => Settings.maxRotationMagnitude;

    public override int Score
    {
        get => base.Score;
        set
        {
            PlayerScoreChanged?.Invoke(value - Score);
            base.Score = value;
        }
    }

    /// <summary>Lets the car drive; there is no way back.</summary>
    public void OnStartGame() => canMove = true;

    /// <summary>
    /// Keyboard steering: as if the stick were pulled fully in <paramref name="direction"/> (screen axes) from
    /// its anchor. Releasing the keys keeps the last direction, like lifting the finger.
    /// </summary>
    public void SteerTowards(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        currentDelta = prevDelta + (Vector2.Normalize(direction) * Settings.maxRotationMagnitude);
    }

    protected override void OnCreate()
    {
        nickname = PlayerNickname;
        dpi = World.Screen.Dpi;
        base.OnCreate();
        if (rankingController.Exists())
        {
            ScoreChanged += rankingController.OnScoreChanged;
        }

        var pointer = PointerEvents.Of(World);
        pointer.LeftMouseButton += OnMouseButton;
        pointer.LeftMouseButtonDown += OnMouseButtonDown;
    }

    /// <summary>The input events are class-wide and may outlive this car.</summary>
    protected override void OnDestroy()
    {
        var pointer = PointerEvents.Of(World);
        pointer.LeftMouseButton -= OnMouseButton;
        pointer.LeftMouseButtonDown -= OnMouseButtonDown;
    }

    /// <summary>Steering and drive while the match runs, then always the base car's pinning.</summary>
    protected override void OnFixedUpdate()
    {
        var body = Body;
        if (canMove && body.Exists())
        {
            var settings = Settings;
            var gravity = Gravity;
            body.AngularVelocity = Vector3.Zero;
            var velocity = body.Velocity - gravity;
            var s = new Vector3(currentDelta.X - prevDelta.X, 0f, currentDelta.Y - prevDelta.Y);
            if (s.LengthSquared() >= 1e-10f)
            {
                var target = QuaternionUtils.LookRotation(s, Vector3.UnitY);
                body.MoveRotation(QuaternionUtils.Lerp(Transform.Rotation, target, settings.rotationSpeed));
            }

            // Damping of the step, then the forward push, then the cap (the push lands in this step's simulation).
            velocity /= 1f + World.Time.DeltaTime;
            body.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
            body.Velocity = VectorUtils.ClampMagnitude(velocity, settings.maxMagnitude) + gravity;
        }

        base.OnFixedUpdate();
    }

    private Vector2 PointerInches() => World.Input.PointerPosition / dpi;

    private void OnMouseButtonDown()
    {
        var p = PointerInches();
        currentDelta = p;
        prevDelta = p;
    }

    private void OnMouseButton()
    {
        var p = PointerInches();
        var d = p - prevDelta;
        var length = d.Length();
        var radius = Settings.maxRotationMagnitude;
        if (length > radius)
        {
            prevDelta += d / length * (length - radius);
        }

        currentDelta = p;
    }
}
