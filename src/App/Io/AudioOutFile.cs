using Engine;
using Engine.Audio;

namespace App.Io;

/// <summary>
/// <c>--audio-out</c>: the mixer's output, block by block as it goes to the speakers, into a WAV file. The file
/// is written beside its target and put in place when the run ends (a device or FIFO is written into as it goes),
/// so a reader never sees half a recording under the name it asked for.
/// </summary>
public sealed class AudioOutFile
{
    private readonly StreamedFile file;
    private readonly WavSink wav;
    private readonly AudioMixer mixer;
    private readonly string path;
    private bool closed;

    private AudioOutFile(string path, StreamedFile file, AudioMixer mixer)
    {
        this.path = path;
        this.file = file;
        this.mixer = mixer;
        wav = new WavSink(file.Stream);
        mixer.AddSink(wav);
    }

    /// <summary>Starts the recording; null (with an error logged) when the file cannot be made.</summary>
    public static AudioOutFile? Open(string path, AudioMixer mixer, Log log)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return new AudioOutFile(path, StreamedFile.Create(path), mixer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot write the audio {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Throws the recording away unless it was closed (the run ended before it began).</summary>
    public void Discard()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        mixer.RemoveSink(wav);
        file.Dispose();
    }

    /// <summary>Ends the recording and puts the file in place; false (with an error logged) when that failed.</summary>
    public bool Close(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (closed)
        {
            return true;
        }

        closed = true;
        mixer.RemoveSink(wav);
        try
        {
            wav.Finish();
            file.Commit();
            log.Info($"audio written to {path} ({wav.Frames / (double)AudioFormat.SampleRate:0.###} s)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            log.Error($"cannot write the audio {path}: {e.Message}");
            return false;
        }
    }
}
