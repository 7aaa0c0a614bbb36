namespace Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;

    /// <summary>Clicks the button from code, as the pointer would (nothing happens when not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClicked();
        }
    }

    protected override void OnClicked() => Clicked?.Invoke();
}
