namespace Engine.UI;

/// <summary>
/// Marks a UI object as a panel: a group shown and hidden as one by switching its object on and off, which
/// also stops its buttons from taking presses while hidden.
/// </summary>
public sealed class Panel : Component
{
    public bool IsShown => SceneObject.ActiveSelf;

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
