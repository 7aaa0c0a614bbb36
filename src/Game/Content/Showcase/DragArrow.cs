using System.Numerics;
using Addons.Modules.InputModules.InputDirectionTracker;
using Engine;
using Engine.Rendering;

namespace BlockArena.Content.Showcase;

/// <summary>
/// Lays an arrow on the ground that points the way the finger is dragging, as the drag tracker reports it; the
/// arrow dims while no direction is known. Screen up maps to the field's far side (+z).
/// </summary>
public sealed class DragArrow : Behaviour
{
    public InputDirectionTracker? tracker;
    public SpriteRenderer? arrow;

    private static readonly Color Lit = new(1f, 0.85f, 0.2f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.35f);

    /// <summary>Directions heard since the scene started.</summary>
    public int DirectionsHeard { get; private set; }

    protected override void OnStart()
    {
        if (tracker is not null)
        {
            tracker.InputDirectionChanged += OnInputDirectionChanged;
        }

        Point(new Vector2(0f, 1f));
    }

    protected override void OnUpdate()
    {
        if (arrow is not null)
        {
            arrow.Color = tracker?.FingerMoveDirection is null ? Dim : Lit;
        }
    }

    private void OnInputDirectionChanged(Vector2 direction)
    {
        DirectionsHeard++;
        Point(direction);
    }

    private void Point(Vector2 direction)
    {
        if (arrow is null)
        {
            return;
        }

        // The quad's picture points along its local up: lie it face down on the field with that up along the drag.
        var onField = new Vector3(direction.X, 0f, direction.Y);
        arrow.Transform.Rotation = QuaternionUtils.LookRotation(-Vector3.UnitY, onField);
    }
}
