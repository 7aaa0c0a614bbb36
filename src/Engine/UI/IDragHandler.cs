namespace Engine.UI;

/// <summary>
/// Hears drags that start on its element. A drag begins once the pointer has moved the event system's drag
/// threshold away from the press; every callback carries the pointer's movement since the previous frame in
/// <see cref="PointerEventData.Delta"/>. The frame that begins a drag calls <see cref="OnBeginDrag"/> and then
/// <see cref="OnDrag"/>; the release calls <see cref="OnEndDrag"/> with the release frame's movement.
/// A drag handler alone does not take the press from the game (the game still sees the pointer held).
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData eventData);

    void OnDrag(PointerEventData eventData);

    void OnEndDrag(PointerEventData eventData);
}
