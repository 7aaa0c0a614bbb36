namespace Engine;

internal readonly struct UpdateHook : IFrameHook
{
    public string Name => "OnUpdate";

    public void Call(Behaviour b) => b.OnUpdate();
}
