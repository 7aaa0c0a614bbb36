using Engine;

namespace BlockArena.Input;

/// <summary>
/// Turns pointer button 0 into class-wide events, so any part of the game can react to the finger without a
/// reference to an input object. Presses that the UI claimed (a button under the finger) are not reported.
/// The events are those of the world current on this thread (<see cref="PointerEvents"/>, which code that holds
/// its world reaches directly).
/// </summary>
public sealed class InputController : Behaviour
{
    /// <summary>The pointer is held this frame (also on the frame of the press).</summary>
    public static event Action? LeftMouseButton
    {
        add => CurrentEvents.LeftMouseButton += value;
        remove => CurrentEvents.LeftMouseButton -= value;
    }

    /// <summary>The pointer was released this frame.</summary>
    public static event Action? LeftMouseButtonUp
    {
        add => CurrentEvents.LeftMouseButtonUp += value;
        remove => CurrentEvents.LeftMouseButtonUp -= value;
    }

    /// <summary>The pointer was pressed this frame; raised last, so its handlers have the last word.</summary>
    public static event Action? LeftMouseButtonDown
    {
        add => CurrentEvents.LeftMouseButtonDown += value;
        remove => CurrentEvents.LeftMouseButtonDown -= value;
    }

    private static PointerEvents CurrentEvents =>
        PointerEvents.Of(World.Current ?? throw new InvalidOperationException("No current world to hear the pointer in."));

    /// <summary>Drops every subscriber of the three events of the current world (none: nothing to drop).</summary>
    internal static void ClearEvents()
    {
        if (World.Current is { } world)
        {
            PointerEvents.Of(world).Clear();
        }
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var events = PointerEvents.Of(World);
        if (input.GetPointerHeld())
        {
            events.RaiseHeld();
        }

        if (input.GetPointerReleased())
        {
            events.RaiseReleased();
        }

        if (input.GetPointerPressed())
        {
            events.RaisePressed();
        }
    }

    /// <summary>The events outlive every instance; a reload must not carry the old scene's subscribers over.</summary>
    protected override void OnDestroy() => PointerEvents.Of(World).Clear();
}
