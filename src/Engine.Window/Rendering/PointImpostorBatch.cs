using System.Numerics;

namespace Engine.Window.Rendering;

/// <summary>
/// What the point impostor batches (boxes and spheres) share: the point list and its buffers, and the step from a
/// shape's screen rectangle to a point. A derived batch works out the rectangle of its own shape and fills the
/// point's own fields. Three buffer sets are used in turn; buffers and arrays only grow.
/// </summary>
internal abstract class PointImpostorBatch<TVertex> : IDisposable
    where TVertex : unmanaged, IPointVertex
{
    private readonly PointBuffers<TVertex> buffers = new();
    private readonly float maxPointSize;
    private TVertex[] points;
    private int count;

    protected PointImpostorBatch(int initialCapacity)
    {
        maxPointSize = PointSprite.MaxSize();
        points = new TVertex[initialCapacity];
    }

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>Uploads the points and draws them; the batch's shader must be bound.</summary>
    public void Draw() => buffers.Draw(points, count);

    public void Dispose() => buffers.Dispose();

    /// <summary>
    /// A new point for the shape that covers <paramref name="min"/> to <paramref name="max"/> (normalised device
    /// coordinates), with its centre (the rectangle's middle, <paramref name="alpha"/> and the point's side) in
    /// <paramref name="center"/>; false, and nothing added, when a point cannot show it (see
    /// <see cref="PointSprite.TryFit"/>). The point's slot is then <see cref="Last"/>.
    /// </summary>
    protected bool TryAppend(Vector2 min, Vector2 max, in CameraPass pass, float alpha, out Vector4 center)
    {
        if (!PointSprite.TryFit(min, max, pass.Viewport, maxPointSize, out var size))
        {
            center = default;
            return false;
        }

        PointSprite.Append(ref points, ref count);
        var middle = (min + max) * 0.5f;
        center = new Vector4(middle.X, middle.Y, alpha, size);
        return true;
    }

    /// <summary>The point added last, to fill in.</summary>
    protected ref TVertex Last => ref points[count - 1];
}
