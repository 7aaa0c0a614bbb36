namespace Engine;

/// <summary>
/// What <see cref="World.MakeCurrent"/> returns: disposing it puts back the world that was current on this thread
/// before. A value, so <c>using var _ = world.MakeCurrent();</c> allocates nothing.
/// </summary>
public readonly struct CurrentWorldScope : IDisposable
{
    private readonly World? previous;

    internal CurrentWorldScope(World? previous) => this.previous = previous;

    public void Dispose() => World.Current = previous;
}
