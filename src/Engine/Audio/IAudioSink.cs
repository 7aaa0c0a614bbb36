namespace Engine.Audio;

/// <summary>
/// Receives every block of mixed output, in order, as interleaved stereo floats in -1..1 (see
/// <see cref="AudioFormat"/>): the speakers, a WAV file, a test. Called on the thread that runs the world; the span
/// is only valid during the call.
/// </summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> interleaved);
}
