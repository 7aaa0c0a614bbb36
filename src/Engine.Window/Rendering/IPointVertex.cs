namespace Engine.Window.Rendering;

/// <summary>A vertex that a <see cref="PointBuffers{T}"/> uploads and draws as one point.</summary>
internal interface IPointVertex
{
    /// <summary>The vertex's size in bytes, the stride of its buffer.</summary>
    static abstract int Stride { get; }

    /// <summary>Describes the vertex's attributes to the vertex array that is bound while it runs.</summary>
    static abstract void DescribeAttributes();

    /// <summary>Describes the next attribute, <paramref name="floats"/> floats at <paramref name="offset"/>, which it then moves past.</summary>
    static void FloatAttribute(uint location, int floats, int stride, ref int offset)
    {
        Raylib_cs.Rlgl.SetVertexAttribute(location, floats, GlNative.GlFloat, false, stride, offset);
        Raylib_cs.Rlgl.EnableVertexAttribute(location);
        offset += floats * sizeof(float);
    }
}
