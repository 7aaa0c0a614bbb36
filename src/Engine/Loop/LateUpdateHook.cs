namespace Engine;

internal readonly struct LateUpdateHook : IFrameHook
{
    public string Name => "OnLateUpdate";

    public void Call(Behaviour b) => b.OnLateUpdate();
}
