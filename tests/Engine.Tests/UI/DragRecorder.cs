using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Records the drag callbacks it receives as "begin (dx, dy)" lines.</summary>
internal sealed class DragRecorder : Behaviour, IDragHandler
{
    public List<string> Calls { get; } = new();

    public void OnBeginDrag(PointerEventData e) => Calls.Add($"begin {e.Delta.X},{e.Delta.Y}");

    public void OnDrag(PointerEventData e) => Calls.Add($"drag {e.Delta.X},{e.Delta.Y}");

    public void OnEndDrag(PointerEventData e) => Calls.Add($"end {e.Delta.X},{e.Delta.Y}");
}
