namespace Engine;

/// <summary>One per-frame hook of a behaviour, as a struct so hook loops specialise without delegates.</summary>
internal interface IFrameHook
{
    string Name { get; }

    void Call(Behaviour b);
}
