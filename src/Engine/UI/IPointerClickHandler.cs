namespace Engine.UI;

/// <summary>Hears a click: a press and a release over the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
