namespace Engine.UI;

/// <summary>
/// Marks a panel whose controls the keyboard and pad can walk (see <see cref="UiNavigation"/>): while it is the
/// topmost active group, focus moves among the interactable controls under it in drawing order, starting at
/// <see cref="FirstFocus"/>. Escape or the pad's B raise <see cref="Cancelled"/> when it has subscribers (a
/// panel that has no way back leaves Escape to the rest of the game).
/// </summary>
public sealed class FocusGroup : Behaviour
{
    /// <summary>Where focus goes when the group comes up; the first control under it when unset.</summary>
    public Selectable? FirstFocus;

    /// <summary>Going back: Escape or the pad's B while this group has focus.</summary>
    public event Action? Cancelled;

    public bool CanCancel => Cancelled is not null;

    /// <summary>Goes back, as Escape would; false when the group has no way back.</summary>
    public bool Cancel()
    {
        if (Cancelled is null)
        {
            return false;
        }

        Cancelled.Invoke();
        return true;
    }
}
