namespace Engine;

internal readonly struct FixedUpdateHook : IFrameHook
{
    public string Name => "OnFixedUpdate";

    public void Call(Behaviour b) => b.OnFixedUpdate();
}
