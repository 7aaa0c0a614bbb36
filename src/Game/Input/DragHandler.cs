using System.Numerics;
using Engine;
using Engine.UI;

namespace BlockArena.Input;

/// <summary>
/// Reports the drags that the UI event system delivers to the element carrying it, as class-wide events with
/// the pointer's movement delta (never its position).
/// </summary>
public sealed class DragHandler : Behaviour, IDragHandler
{
    public static event Action<Vector2>? DragBegin;

    public static event Action<Vector2>? DragMove;

    public static event Action<Vector2>? DragEnd;

    void IDragHandler.OnBeginDrag(PointerEventData eventData) => DragBegin?.Invoke(eventData.Delta);

    void IDragHandler.OnDrag(PointerEventData eventData) => DragMove?.Invoke(eventData.Delta);

    void IDragHandler.OnEndDrag(PointerEventData eventData) => DragEnd?.Invoke(eventData.Delta);

    internal static void ClearEvents()
    {
        DragBegin = null;
        DragMove = null;
        DragEnd = null;
    }

    protected override void OnDestroy() => ClearEvents();
}
