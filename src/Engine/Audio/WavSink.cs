using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Writes the mixer's output as a 16-bit PCM WAV (48 kHz stereo) into a stream, block by block, through a buffer
/// made once. The header's sizes are filled in by <see cref="Finish"/> when the stream can seek; on a FIFO or a
/// device they stay at the largest value, which is how a WAV of unknown length is streamed.
/// </summary>
public sealed class WavSink : IAudioSink
{
    private const int HeaderBytes = 44;
    private const int BytesPerFrame = AudioFormat.Channels * sizeof(short);

    private readonly Stream stream;
    private readonly byte[] buffer = new byte[AudioFormat.BlockFrames * BytesPerFrame];

    public WavSink(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        this.stream = stream;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, uint.MaxValue - HeaderBytes + 8);
        stream.Write(header);
    }

    /// <summary>Sample frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Set when a write failed; later blocks are dropped instead of failing every frame.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>A float sample in -1..1 as the 16-bit value it is written as (rounded, clamped).</summary>
    public static short ToPcm16(float sample)
    {
        var scaled = MathF.Round(Math.Clamp(float.IsFinite(sample) ? sample : 0f, -1f, 1f) * short.MaxValue);
        return (short)scaled;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (Failure is not null)
        {
            return;
        }

        var bytes = buffer.AsSpan(0, interleaved.Length * sizeof(short));
        for (var i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.Slice(i * sizeof(short)), ToPcm16(interleaved[i]));
        }

        try
        {
            stream.Write(bytes);
            Frames += interleaved.Length / AudioFormat.Channels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failure = e;
        }
    }

    /// <summary>Writes the real sizes into the header (when the stream can seek) and flushes; throws what a write met.</summary>
    public void Finish()
    {
        if (Failure is not null)
        {
            throw new IOException(Failure.Message, Failure);
        }

        if (stream.CanSeek)
        {
            var data = (uint)Math.Min(Frames * BytesPerFrame, uint.MaxValue - HeaderBytes);
            Span<byte> header = stackalloc byte[HeaderBytes];
            WriteHeader(header, data);
            var end = stream.Position;
            stream.Position = 0;
            stream.Write(header);
            stream.Position = end;
        }

        stream.Flush();
    }

    private static void WriteHeader(Span<byte> h, uint dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataBytes + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], AudioFormat.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioFormat.SampleRate * BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
    }
}
