using App.Io;
using Engine;

namespace App.Tests;

/// <summary>The windowed run's log file: this run's lines in log.txt, the two runs before it kept beside it.</summary>
public sealed class PlayerLogTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void EachRunStartsAFreshLogAndTheTwoBeforeItAreKept()
    {
        var folder = temp.File("BlockArena");
        for (var run = 1; run <= 4; run++)
        {
            var log = new Log { WriteToConsole = false };
            Assert.Equal(Path.Combine(folder, "log.txt"), PlayerLog.Start(log, folder));
            log.Warning($"run {run}");
        }

        Assert.Equal(["log.1.txt", "log.2.txt", "log.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var (name, run) in new[] { ("log.txt", 4), ("log.1.txt", 3), ("log.2.txt", 2) })
        {
            var lines = File.ReadAllLines(Path.Combine(folder, name));
            Assert.StartsWith("BlockArena ", lines[0]);
            Assert.Contains(" UTC on ", lines[0]);
            Assert.Equal([$"[warning] run {run}"], lines[1..]);
        }
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesTheLogOnTheConsoleWithOneWarning()
    {
        var blocked = temp.Write("not-a-folder", "a file where the folder should be");
        var log = new Log { WriteToConsole = false };
        log.StartCapture();

        Assert.Null(PlayerLog.Start(log, blocked));

        Assert.Null(log.FilePath);
        Assert.Contains(log.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"no log file in {blocked}", StringComparison.Ordinal));
    }
}
