using System.Numerics;
using Engine;

namespace Addons.Modules.InputModules.InputDirectionTracker;

/// <summary>
/// The direction in which the finger is dragging, immune to small jitters: while the pointer is held it keeps the
/// last two key points (positions at least the set travel apart, measured in physical inches) and publishes the
/// unit direction from the older to the newer. A press starts afresh; a release empties the direction. It reads
/// the pointer itself (presses that the UI claimed do not count) and uses the screen's density at each sample;
/// the screen reports 96 dots per inch when the real density is unknown, so the travel is never infinite.
/// Directions are in screen space, x right and y up.
/// </summary>
public sealed class InputDirectionTracker : Behaviour
{
    /// <summary>Squared length below which two points count as the same.</summary>
    private const float SamePointSquared = 1e-10f;

    public InputDirectionTrackerSettings? settings;

    private Vector2 fingerLastKeyPoint;
    private Vector2 fingerPreLastKeyPoint;

    /// <summary>Raised with each newly computed unit direction.</summary>
    public event Action<Vector2>? InputDirectionChanged;

    /// <summary>The current unit direction; empty at start and after the finger is lifted.</summary>
    public Vector2? FingerMoveDirection { get; private set; }

    /// <summary>(0, 0) stands for an unset key point, so a key point at the very corner pixel counts as unset.</summary>
    private bool ReadyToCalculateDirection =>
        fingerLastKeyPoint.LengthSquared() >= SamePointSquared
        && fingerPreLastKeyPoint.LengthSquared() >= SamePointSquared
        && Vector2.DistanceSquared(fingerLastKeyPoint, fingerPreLastKeyPoint) >= SamePointSquared;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetPointerPressed())
        {
            ResetKeyPoints();
            UpdateKeyPoints(input.PointerPosition);
        }
        else if (input.GetPointerHeld())
        {
            OnFingerDrag(input.PointerPosition);
        }
        else if (input.GetPointerReleased())
        {
            FingerMoveDirection = null;
        }
    }

    private void OnFingerDrag(Vector2 currentFingerPos)
    {
        var travel = (currentFingerPos - fingerLastKeyPoint) / World.Screen.Dpi;
        var threshold = settings?.touchTravelDistInchesToUpdateDirection ?? 0f;

        // Squared inches against the setting; a NaN on either side compares false and takes no key point.
        if (travel.LengthSquared() >= threshold)
        {
            UpdateKeyPoints(currentFingerPos);
        }
    }

    private void UpdateKeyPoints(Vector2 currentFingerPos)
    {
        fingerPreLastKeyPoint = fingerLastKeyPoint;
        fingerLastKeyPoint = currentFingerPos;
        if (ReadyToCalculateDirection)
        {
            UpdateFingerDirection();
        }
    }

    private void UpdateFingerDirection()
    {
        var direction = Vector2.Normalize(fingerLastKeyPoint - fingerPreLastKeyPoint);
        FingerMoveDirection = direction;
        InputDirectionChanged?.Invoke(direction);
    }

    private void ResetKeyPoints()
    {
        fingerLastKeyPoint = Vector2.Zero;
        fingerPreLastKeyPoint = Vector2.Zero;
    }
}
