namespace Engine.UI;

/// <summary>
/// Base of the pressable controls. It takes presses (so the game does not see them), tints its target graphic
/// while pressed or not interactable, and turns a press and release over itself into <see cref="OnClicked"/>.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable = true;

    /// <summary>The graphic that shows the state; the first graphic on this object when left unset.</summary>
    public UiGraphic? TargetGraphic;

    public Color NormalTint = Color.White;

    public Color PressedTint = new(0.72f, 0.72f, 0.72f);

    public Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool pointerDown;

    /// <summary>Held down on this control with the pointer still over it.</summary>
    public bool IsPressed =>
        pointerDown && Interactable && (World.GetService<UiEventSystem>()?.IsPointerOverPressTarget ?? true);

    /// <summary>The tint the target graphic gets in the current state.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        ApplyTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClicked();
        }
    }

    /// <summary>A press and release over this interactable control.</summary>
    protected abstract void OnClicked();

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<UiGraphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        pointerDown = false;
        if (TargetGraphic.Exists())
        {
            TargetGraphic.Tint = Color.White;
        }
    }

    // Late, so a state change made by any hook of this frame shows in the frame drawn next.
    protected internal override void OnLateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic.Exists())
        {
            TargetGraphic.Tint = CurrentTint;
        }
    }
}
