using Engine;

namespace BlockArena.Input;

/// <summary>
/// The class-wide pointer events of <see cref="InputController"/> for one world: a world service, so a reload
/// keeps them (the controller clears them when it goes) while worlds side by side never hear each other's
/// pointer. Subscribing and unsubscribing swap the whole callback list atomically; raising calls one snapshot.
/// </summary>
public sealed class PointerEvents
{
    /// <summary>The pointer is held this frame (also on the frame of the press).</summary>
    public event Action? LeftMouseButton;

    /// <summary>The pointer was released this frame.</summary>
    public event Action? LeftMouseButtonUp;

    /// <summary>The pointer was pressed this frame; raised last, so its handlers have the last word.</summary>
    public event Action? LeftMouseButtonDown;

    public static PointerEvents Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static _ => new PointerEvents());
    }

    internal void RaiseHeld() => LeftMouseButton?.Invoke();

    internal void RaiseReleased() => LeftMouseButtonUp?.Invoke();

    internal void RaisePressed() => LeftMouseButtonDown?.Invoke();

    /// <summary>Drops every subscriber of the three events.</summary>
    internal void Clear()
    {
        LeftMouseButton = null;
        LeftMouseButtonUp = null;
        LeftMouseButtonDown = null;
    }
}
