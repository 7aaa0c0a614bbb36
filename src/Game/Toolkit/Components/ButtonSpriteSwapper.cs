using Engine;
using Engine.UI;

namespace Utilities;

/// <summary>
/// Shows one of two pictures on the toggle of its own object: <see cref="buttonOn"/> while on, <see cref="buttonOff"/>
/// while off. The picture changes on a change of value only, not when the component is enabled.
/// </summary>
public sealed class ButtonSpriteSwapper : Behaviour
{
    public Sprite? buttonOff;
    public Sprite? buttonOn;

    private Toggle? toggle;

    protected override void OnCreate() => toggle = GetComponent<Toggle>();

    protected override void OnEnable()
    {
        if (toggle is not null)
        {
            toggle.ValueChanged += OnValueChanged;
        }
    }

    protected override void OnDisable()
    {
        if (toggle is not null)
        {
            toggle.ValueChanged -= OnValueChanged;
        }
    }

    private void OnValueChanged(bool value)
    {
        if (toggle?.TargetGraphic is Image image)
        {
            image.Sprite = value ? buttonOn : buttonOff;
        }
    }
}
