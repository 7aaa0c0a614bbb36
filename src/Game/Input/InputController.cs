using Engine;

namespace BlockArena.Input;

/// <summary>
/// Turns pointer button 0 into class-wide events, so any part of the game can react to the finger without a
/// reference to an input object. Presses that the UI claimed (a button under the finger) are not reported.
/// </summary>
public sealed class InputController : Behaviour
{
    /// <summary>The pointer is held this frame (also on the frame of the press).</summary>
    public static event Action? LeftMouseButton;

    /// <summary>The pointer was released this frame.</summary>
    public static event Action? LeftMouseButtonUp;

    /// <summary>The pointer was pressed this frame; raised last, so its handlers have the last word.</summary>
    public static event Action? LeftMouseButtonDown;

    /// <summary>Drops every subscriber of the three events.</summary>
    internal static void ClearEvents()
    {
        LeftMouseButton = null;
        LeftMouseButtonUp = null;
        LeftMouseButtonDown = null;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetPointerHeld())
        {
            LeftMouseButton?.Invoke();
        }

        if (input.GetPointerReleased())
        {
            LeftMouseButtonUp?.Invoke();
        }

        if (input.GetPointerPressed())
        {
            LeftMouseButtonDown?.Invoke();
        }
    }

    /// <summary>The events outlive every instance; a reload must not carry the old scene's subscribers over.</summary>
    protected override void OnDestroy() => ClearEvents();
}
