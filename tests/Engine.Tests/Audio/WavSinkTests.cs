using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class WavSinkTests
{
    [Fact]
    public void ASeekableStreamGetsItsSizesAndAStreamedOneTheOpenEndedHeader()
    {
        float[] block = [0f, 1f, -1f, 0.5f, 2f, float.NaN];
        var file = new MemoryStream();
        var sink = new WavSink(file);
        sink.Write(block);
        sink.Finish();
        var bytes = file.ToArray();
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        short[] expected = [0, 32767, -32767, 16384, 32767, 0]; // rounded, clamped, NaN as silence
        Assert.Equal(expected, Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)))));

        var pipe = new NonSeekable();
        var streamed = new WavSink(pipe);
        streamed.Write(block);
        streamed.Finish();
        var piped = pipe.ToArray();
        Assert.Equal(uint.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(piped.AsSpan(4)));
        Assert.Equal(bytes.AsSpan(44).ToArray(), piped.AsSpan(44).ToArray());
        Assert.Equal(3, streamed.Frames);
    }

    private sealed class NonSeekable : MemoryStream
    {
        public override bool CanSeek => false;
    }
}
