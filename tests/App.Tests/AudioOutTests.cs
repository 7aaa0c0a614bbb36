using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>
/// <c>--audio-out</c> against the run's own report: the WAV is what the mixer made, frame for frame, and its loud
/// stretches are where the report says sounds started.
/// </summary>
[Collection("ProcessWide")]
public sealed class AudioOutTests : IDisposable
{
    private const int Rate = 48_000;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void AnAutopilotMatchWithoutMusicSoundsExactlyWhereItsSoundsStarted()
    {
        var run = Run("m", "--seconds", "25", "--set", "SettingsController.musicVolume=0");
        Assert.Equal(0, run.ExitCode);
        var (samples, report) = Read("m");
        var audio = report["audio"]!;

        // As long as the run: 25 s of frames of 1/60 s, to the sample.
        Assert.Equal(25 * Rate, samples.Length / 2);
        Assert.Equal(25.0, (double)audio["seconds"]!, 6);
        Assert.Equal(0, (int)audio["clippedSamples"]!);
        Assert.DoesNotContain(samples, s => s is short.MaxValue or -short.MaxValue or short.MinValue);
        Assert.Equal("headless", (string)audio["device"]!);

        var journal = audio["journal"]!.AsArray()
            .Select(e => (T: (double)e!["t"]!, Sound: (string)e["sound"]!, Gain: (double)e["gain"]!))
            .Where(e => e.Sound is not ("menuMusic" or "matchMusic"))
            .ToList();
        var started = audio["started"]!.AsObject();
        var blocks = report["blocks"]!;
        Assert.InRange((int)started["hit"]!, 1, (int)blocks["hits"]!);
        Assert.InRange((int)started["pickup"]!, 1, (int)blocks["picks"]!);

        // Music at 0 and nothing started yet: every sample before the first sound is exactly zero.
        var first = (int)(journal[0].T * Rate);
        Assert.True(first > Rate / 2, $"the first sound starts at {journal[0].T} s, before anything can have happened");
        Assert.All(Enumerable.Range(0, first * 2), i => Assert.Equal(0, samples[i]));

        // Every hit and pick-up near enough to matter is heard where it started...
        foreach (var (t, sound, _) in journal.Where(e => e.Sound is "hit" or "pickup" && e.Gain >= 0.25 && e.T < 24.9))
        {
            Assert.True(Peak(samples, t, t + 0.05) > 0.002, $"{sound} at {t} s is not heard");
        }

        // ...and whatever rises out of a silence of 0.2 s (longer than any pause inside one sound) rises where a
        // start stands in the journal.
        var onsets = Onsets(samples);
        Assert.NotEmpty(onsets);
        foreach (var onset in onsets)
        {
            Assert.True(journal.Any(e => onset - e.T is > -0.005 and < 0.01), $"a sound rises at {onset} s where none started");
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameSoundAndAnotherSeedAnother()
    {
        Assert.Equal(0, Run("a", "--frames", "900", "--seed", "4").ExitCode);
        Assert.Equal(0, Run("b", "--frames", "900", "--seed", "4").ExitCode);
        Assert.Equal(0, Run("c", "--frames", "900", "--seed", "5").ExitCode);

        var a = File.ReadAllBytes(temp.File("a.wav"));
        Assert.Equal(a, File.ReadAllBytes(temp.File("b.wav")));
        Assert.NotEqual(a, File.ReadAllBytes(temp.File("c.wav")));

        // A 16-bit PCM stereo WAV at 48 kHz whose sizes are filled in.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(a, 0, 4));
        Assert.Equal(a.Length - 8, BitConverter.ToInt32(a, 4));
        Assert.Equal((short)1, BitConverter.ToInt16(a, 20));
        Assert.Equal((short)2, BitConverter.ToInt16(a, 22));
        Assert.Equal(Rate, BitConverter.ToInt32(a, 24));
        Assert.Equal((short)16, BitConverter.ToInt16(a, 34));
        Assert.Equal(900 * 800 * 4, BitConverter.ToInt32(a, 40));
    }

    [Fact]
    public void AMutedRunWritesSilenceAndARunThatNeverStartsLeavesNoFile()
    {
        Assert.Equal(0, Run("muted", "--frames", "600", "--set", "SettingsController.muted=true").ExitCode);
        var (samples, report) = Read("muted");
        Assert.All(samples, s => Assert.Equal(0, s));
        Assert.Equal(1, (int)report["audio"]!["started"]!["matchMusic"]!); // playing, unheard

        Assert.Equal(2, Run("never", "--frames", "10", "--set", "SettingsController.nothing=1").ExitCode);
        Assert.Empty(Directory.GetFiles(temp.Path, "*never.wav*", new EnumerationOptions { AttributesToSkip = 0 }));
    }

    /// <summary>The loudest sample between two times, 0..1.</summary>
    private static double Peak(short[] samples, double from, double to)
    {
        var max = 0;
        for (var i = (int)(from * Rate) * 2; i < Math.Min(samples.Length, (int)(to * Rate) * 2); i++)
        {
            max = Math.Max(max, Math.Abs((int)samples[i]));
        }

        return max / 32767.0;
    }

    /// <summary>Start times of 5 ms windows that are clearly loud after at least 0.2 s of near silence.</summary>
    private static List<double> Onsets(short[] samples)
    {
        const int window = Rate / 200;
        var onsets = new List<double>();
        var quiet = 0;
        for (var start = 0; start + window <= samples.Length / 2; start += window)
        {
            var peak = 0;
            for (var i = start * 2; i < (start + window) * 2; i++)
            {
                peak = Math.Max(peak, Math.Abs((int)samples[i]));
            }

            if (peak < 8)
            {
                quiet++;
                continue;
            }

            if (quiet >= 40 && peak > 300)
            {
                onsets.Add(start / (double)Rate);
            }

            quiet = 0;
        }

        return onsets;
    }

    private AppRun Run(string name, params string[] args) => AppRun.Start(null,
    [
        "--headless", "--autopilot", "--prefs", temp.File(name + ".prefs.json"),
        "--audio-out", temp.File(name + ".wav"), "--report", temp.File(name + ".json"), .. args,
    ]);

    private (short[] Samples, JsonNode Report) Read(string name)
    {
        var bytes = File.ReadAllBytes(temp.File(name + ".wav"));
        var samples = new short[(bytes.Length - 44) / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
        return (samples, JsonNode.Parse(File.ReadAllText(temp.File(name + ".json")))!);
    }
}
