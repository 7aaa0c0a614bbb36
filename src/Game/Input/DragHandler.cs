using System.Numerics;
using Engine;
using Engine.UI;

namespace BlockArena.Input;

/// <summary>
/// Reports the drags that the UI event system delivers to the element carrying it, as class-wide events with
/// the pointer's movement delta (never its position): those of the world current on this thread
/// (<see cref="DragEvents"/>).
/// </summary>
public sealed class DragHandler : Behaviour, IDragHandler
{
    public static event Action<Vector2>? DragBegin
    {
        add => CurrentEvents.DragBegin += value;
        remove => CurrentEvents.DragBegin -= value;
    }

    public static event Action<Vector2>? DragMove
    {
        add => CurrentEvents.DragMove += value;
        remove => CurrentEvents.DragMove -= value;
    }

    public static event Action<Vector2>? DragEnd
    {
        add => CurrentEvents.DragEnd += value;
        remove => CurrentEvents.DragEnd -= value;
    }

    private static DragEvents CurrentEvents =>
        DragEvents.Of(World.Current ?? throw new InvalidOperationException("No current world to hear drags in."));

    void IDragHandler.OnBeginDrag(PointerEventData eventData) => DragEvents.Of(World).RaiseBegin(eventData.Delta);

    void IDragHandler.OnDrag(PointerEventData eventData) => DragEvents.Of(World).RaiseMove(eventData.Delta);

    void IDragHandler.OnEndDrag(PointerEventData eventData) => DragEvents.Of(World).RaiseEnd(eventData.Delta);

    internal static void ClearEvents()
    {
        if (World.Current is { } world)
        {
            DragEvents.Of(world).Clear();
        }
    }

    protected override void OnDestroy() => DragEvents.Of(World).Clear();
}
