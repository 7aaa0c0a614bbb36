namespace Utilities;

/// <summary>An event that lives in a shared settings asset, so objects that never meet can still talk.</summary>
public sealed class ScriptableEvent
{
    public event Action? Event;

    public void Invoke() => Event?.Invoke();
}
