using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Delivers pointer button 0 to UI elements at the start of every frame, before any game hook runs.
/// <para>
/// A press hits the topmost active element under the pointer that is a target: an enabled graphic with
/// <see cref="UiGraphic.RaycastTarget"/>, or an element with an enabled handler. The event then goes to the first
/// object, from the hit one up through its parents, that has a handler of the kind: press and click handlers
/// (buttons, toggles) take the press, which is claimed from the game (<see cref="InputState.ClaimPointerForUi"/>)
/// so a press on a button does not also steer. A release over the object that took the press is a click.
/// </para>
/// <para>
/// Drags go to the first drag handler above the hit element once the pointer has moved
/// <see cref="DragThreshold"/> pixels away from the press; a drag that another object receives cancels the
/// pending click. Handler exceptions are logged and do not stop the frame.
/// </para>
/// </summary>
public sealed class UiEventSystem : IEarlyFrameSystem
{
    private readonly List<UiRect> drawOrder = new();
    private readonly List<Canvas> canvasScratch = new();
    private readonly PointerEventData eventData = new();
    private World? world;
    private SceneObject? pressTarget;
    private SceneObject? dragTarget;
    private bool tracking;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object holding the current press, if a press and click handler took it.</summary>
    public SceneObject? PressTarget => pressTarget;

    /// <summary>Whether the pointer is still over <see cref="PressTarget"/> (a release now would click).</summary>
    public bool IsPointerOverPressTarget { get; private set; }

    /// <summary>
    /// The world's event system, made and added as an early system and a service on first use (one per world).
    /// </summary>
    public static UiEventSystem Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static w =>
        {
            var system = new UiEventSystem();
            w.AddEarlySystem(system);
            return system;
        });
    }

    public void EarlyUpdate(World world)
    {
        this.world = world;
        var input = world.Input;
        eventData.Position = input.PointerPosition;
        eventData.Delta = input.PointerDelta;

        if (input.PointerPressed)
        {
            if (tracking)
            {
                EndPress(clickAllowed: false); // a release we never saw; do not click on it
            }

            BeginPress(input);
        }

        // On the release frame the last movement goes to the end of the drag only, not to a move as well.
        var releasing = input.PointerReleased || !input.PointerHeld;
        if (tracking && !releasing && input.PointerDelta != Vector2.Zero)
        {
            Move();
        }

        if (tracking && releasing)
        {
            EndPress(clickAllowed: true);
        }
    }

    /// <summary>The topmost target element under a point in pixels, or null.</summary>
    public SceneObject? HitTest(World world, Vector2 pixels)
    {
        UiTree.CollectDrawOrder(world, drawOrder, canvasScratch);
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var rect = drawOrder[i];
            if (IsTarget(rect.SceneObject) && rect.GetScreenRect().Contains(pixels))
            {
                return rect.SceneObject;
            }
        }

        return null;
    }

    private void BeginPress(InputState input)
    {
        tracking = true;
        eventData.PressPosition = input.PointerPosition;
        eventData.IsDragging = false;
        var hit = HitTest(world!, input.PointerPosition);
        pressTarget = FindHandlerObject<IPointerDownHandler>(hit) ?? FindHandlerObject<IPointerClickHandler>(hit);
        dragTarget = FindHandlerObject<IDragHandler>(hit);
        eventData.PressTarget = pressTarget;
        eventData.DragTarget = dragTarget;
        IsPointerOverPressTarget = pressTarget is not null;
        if (pressTarget is not null)
        {
            input.ClaimPointerForUi();
            Send<IPointerDownHandler>(pressTarget, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Move()
    {
        if (dragTarget is not null && !Alive(dragTarget))
        {
            dragTarget = null;
        }

        if (dragTarget is not null && !eventData.IsDragging
            && Vector2.DistanceSquared(eventData.Position, eventData.PressPosition) >= DragThreshold * DragThreshold)
        {
            eventData.IsDragging = true;
            Send<IDragHandler>(dragTarget, static (h, e) => h.OnBeginDrag(e));
            if (pressTarget is not null && pressTarget != dragTarget)
            {
                // Another object is dragged: the press is over for the pressed one, and it will not click.
                Send<IPointerUpHandler>(pressTarget, static (h, e) => h.OnPointerUp(e));
                pressTarget = null;
                IsPointerOverPressTarget = false;
            }
        }

        if (eventData.IsDragging && dragTarget is not null)
        {
            Send<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
        }

        if (pressTarget is not null)
        {
            IsPointerOverPressTarget = IsSelfOrAncestor(pressTarget, HitTest(world!, eventData.Position));
        }
    }

    private void EndPress(bool clickAllowed)
    {
        if (pressTarget is not null && Alive(pressTarget))
        {
            Send<IPointerUpHandler>(pressTarget, static (h, e) => h.OnPointerUp(e));
            if (clickAllowed && FindHandlerObject<IPointerClickHandler>(HitTest(world!, eventData.Position)) == pressTarget)
            {
                Send<IPointerClickHandler>(pressTarget, static (h, e) => h.OnPointerClick(e));
            }
        }

        if (eventData.IsDragging && dragTarget is not null && Alive(dragTarget))
        {
            Send<IDragHandler>(dragTarget, static (h, e) => h.OnEndDrag(e));
        }

        tracking = false;
        pressTarget = null;
        dragTarget = null;
        IsPointerOverPressTarget = false;
        eventData.IsDragging = false;
        eventData.PressTarget = null;
        eventData.DragTarget = null;
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject? o)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == candidate)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Alive(SceneObject o) => o.Exists() && o.ActiveInHierarchy;

    private static bool IsTarget(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!IsLive(c))
            {
                continue;
            }

            if (c is UiGraphic g ? g.RaycastTarget : c is IPointerDownHandler or IPointerClickHandler or IDragHandler)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);

    /// <summary>The hit object or its nearest ancestor (below or at the canvas) with a live handler of kind T.</summary>
    private static SceneObject? FindHandlerObject<T>(SceneObject? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && IsLive(comps[i]))
                {
                    return o;
                }
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Calls every live handler of kind T on the object, in component order.</summary>
    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && IsLive(comps[i]))
            {
                try
                {
                    call(handler, eventData);
                }
                catch (Exception ex) when (!BrokenCode.Is(ex))
                {
                    world!.Log.Error($"{comps[i].GetType().Name} on \"{target.Name}\" threw while handling {typeof(T).Name}: {ex}");
                }
            }
        }
    }
}
