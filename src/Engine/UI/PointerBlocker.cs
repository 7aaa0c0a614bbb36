namespace Engine.UI;

/// <summary>
/// Takes presses on its element and does nothing with them: put on a backdrop (a pause screen, a dialog) so a
/// press there neither reaches what lies below nor counts as game input.
/// </summary>
public sealed class PointerBlocker : Behaviour, IPointerDownHandler
{
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
    }
}
