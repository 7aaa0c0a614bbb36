using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a UI handler learns about the pointer. One instance is reused for every event of a world's event
/// system: read it inside the callback, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in pixels, origin lower left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The pointer's movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The object that took the press (a button, a toggle), if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that receives the drag, if any.</summary>
    public SceneObject? DragTarget { get; internal set; }
}
