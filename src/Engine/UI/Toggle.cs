namespace Engine.UI;

/// <summary>
/// An on/off control: each click flips <see cref="IsOn"/>. <see cref="Checkmark"/>, when set, is enabled only
/// while the toggle is on.
/// </summary>
public sealed class Toggle : Selectable
{
    [Designer]
    private bool isOn;

    public UiGraphic? Checkmark;

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Changes the value and the checkmark without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Checkmark.Exists())
        {
            Checkmark.Enabled = value;
        }
    }

    protected override void OnClicked() => IsOn = !IsOn;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        SetIsOnWithoutNotify(isOn);
    }
}
