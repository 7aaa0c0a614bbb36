using Engine.Audio;
using Raylib_cs;

namespace Engine.Window.Audio;

/// <summary>
/// Plays the mixer's output on the speakers through a raylib audio stream. The mixer renders each frame's samples
/// at the start of the frame; they queue here and go to the stream in whole sub-buffers (raylib pads a short one
/// with silence) whenever it has played one, on the window's thread. The queue holds at most
/// <see cref="MaxQueuedBuffers"/> sub-buffers: when the game runs ahead of the speakers (a clock a little fast),
/// the oldest samples give way, so the delay never grows. No device (no sound card, no sound server): one info
/// line, the game runs silent, <c>--audio-out</c> still records.
/// </summary>
public sealed unsafe class SpeakerOutput : IAudioSink, IDisposable
{
    /// <summary>Sample frames per stream sub-buffer: 43 ms, so a slow frame does not run the speakers dry.</summary>
    public const int SubBufferFrames = 2048;

    public const int MaxQueuedBuffers = 3;

    private const int SubBufferFloats = SubBufferFrames * AudioFormat.Channels;

    private readonly AudioMixer mixer;
    private readonly float[] queue = new float[SubBufferFloats * (MaxQueuedBuffers + 1)];
    private readonly float[] chunk = new float[SubBufferFloats];
    private AudioStream stream;
    private int head;
    private int count;
    private bool disposed;

    private SpeakerOutput(AudioMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    /// <summary>Sample frames dropped because the queue was full.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Opens the default playback device and starts the stream; null when there is none.</summary>
    public static SpeakerOutput? TryOpen(AudioMixer mixer, Log log)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(log);

        // raylib would print its own warnings for a missing device; the one line below says it for the game.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaErrorSilencer.Install();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                mixer.DeviceState = AudioDeviceState.Failed;
                log.Info("no audio device could be opened: the game runs silent");
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
            var stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 32, AudioFormat.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                mixer.DeviceState = AudioDeviceState.Failed;
                log.Info("the audio device gave no stream: the game runs silent");
                return null;
            }

            Raylib.PlayAudioStream(stream);
            var output = new SpeakerOutput(mixer, stream);
            mixer.AddSink(output);
            mixer.DeviceState = AudioDeviceState.Opened;
            return output;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (disposed)
        {
            return;
        }

        var capacity = SubBufferFloats * MaxQueuedBuffers;
        foreach (var sample in interleaved)
        {
            if (count == capacity)
            {
                // Give way a whole sample frame at a time, so the channels stay in step.
                head = (head + AudioFormat.Channels) % queue.Length;
                count -= AudioFormat.Channels;
                DroppedFrames++;
            }

            queue[(head + count) % queue.Length] = sample;
            count++;
        }

        Pump();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        mixer.RemoveSink(this);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        stream = default;
    }

    private void Pump()
    {
        while (count >= SubBufferFloats && Raylib.IsAudioStreamProcessed(stream))
        {
            for (var i = 0; i < SubBufferFloats; i++)
            {
                chunk[i] = queue[(head + i) % queue.Length];
            }

            head = (head + SubBufferFloats) % queue.Length;
            count -= SubBufferFloats;
            fixed (float* data = chunk)
            {
                Raylib.UpdateAudioStream(stream, data, SubBufferFrames);
            }
        }
    }
}
