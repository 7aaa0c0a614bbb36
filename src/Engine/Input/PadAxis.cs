namespace Engine;

/// <summary>Gamepad axes the engine tracks, each from -1 to 1: the left stick, x to the right and y up.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
}
