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

    /// <summary>
    /// Whether the keyboard or pad focus is on this control (set by <see cref="UiNavigation"/>); the window draws
    /// a ring around it, and Enter, Space or the pad's A press it.
    /// </summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Whether focus can rest here: active, enabled and interactable.</summary>
    public bool CanFocus => Interactable && IsActiveAndEnabled;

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

    /// <summary>Presses the control from the keyboard or pad, as a click would (nothing when not interactable).</summary>
    public void Submit()
    {
        if (CanFocus)
        {
            OnClicked();
        }
    }

    /// <summary>A press and release over this interactable control, or a <see cref="Submit"/>.</summary>
    protected abstract void OnClicked();

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<UiGraphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        pointerDown = false;
        IsFocused = false;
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
