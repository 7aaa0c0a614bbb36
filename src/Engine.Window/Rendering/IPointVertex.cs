namespace Engine.Window.Rendering;

/// <summary>A vertex that a <see cref="PointBuffers{T}"/> uploads and draws as one point.</summary>
internal interface IPointVertex
{
    /// <summary>The vertex's size in bytes, the stride of its buffer.</summary>
    static abstract int Stride { get; }

    /// <summary>Describes the vertex's attributes to the vertex array that is bound while it runs.</summary>
    static abstract void DescribeAttributes();
}
