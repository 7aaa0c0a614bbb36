namespace Engine.UI;

/// <summary>
/// The enabled canvases of one world, kept by the canvases themselves so the event system and the drawer find
/// them every frame without searching the scenes (a search allocates, this does not).
/// </summary>
internal sealed class CanvasRegistry
{
    private readonly List<Canvas> canvases = new();

    public IReadOnlyList<Canvas> Canvases => canvases;

    public static CanvasRegistry Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static _ => new CanvasRegistry());
    }

    public void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    public void Remove(Canvas canvas) => canvases.Remove(canvas);
}
