namespace Engine;

/// <summary>Gamepad buttons the engine tracks, by their place on the pad; names match the input script's pad names.</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
}
