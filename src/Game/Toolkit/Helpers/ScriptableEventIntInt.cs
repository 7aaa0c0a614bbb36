namespace Utilities;

public sealed class ScriptableEventIntInt
{
    public event Action<int, int>? Event;

    public void Invoke(int first, int second) => Event?.Invoke(first, second);
}
