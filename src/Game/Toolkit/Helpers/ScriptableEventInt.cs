namespace Utilities;

public sealed class ScriptableEventInt
{
    public event Action<int>? Event;

    public void Invoke(int value) => Event?.Invoke(value);
}
