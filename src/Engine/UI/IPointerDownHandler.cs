namespace Engine.UI;

/// <summary>Hears a press that lands on its element (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
