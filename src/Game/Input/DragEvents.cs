using System.Numerics;
using Engine;

namespace BlockArena.Input;

/// <summary>
/// The class-wide drag events of <see cref="DragHandler"/> for one world, a world service like
/// <see cref="PointerEvents"/>.
/// </summary>
public sealed class DragEvents
{
    public event Action<Vector2>? DragBegin;

    public event Action<Vector2>? DragMove;

    public event Action<Vector2>? DragEnd;

    public static DragEvents Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static _ => new DragEvents());
    }

    internal void RaiseBegin(Vector2 delta) => DragBegin?.Invoke(delta);

    internal void RaiseMove(Vector2 delta) => DragMove?.Invoke(delta);

    internal void RaiseEnd(Vector2 delta) => DragEnd?.Invoke(delta);

    internal void Clear()
    {
        DragBegin = null;
        DragMove = null;
        DragEnd = null;
    }
}
