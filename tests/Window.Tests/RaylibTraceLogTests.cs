using Engine;
using Engine.Window.Native;
using Raylib_cs;

namespace Window.Tests;

/// <summary>raylib's own messages reach the game's log, formatted by C as raylib meant them, and never stdout.</summary>
[Collection("Window")]
public sealed class RaylibTraceLogTests
{
    [Fact]
    public void RaylibMessagesArriveInTheLogFormattedWithTheirLevel()
    {
        var log = new Log { WriteToConsole = false };
        log.StartCapture();
        try
        {
            RaylibTraceLog.Install(log);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.TraceLog(TraceLogLevel.Warning, "texture cut at 100%% of its size");
            Raylib.TraceLog(TraceLogLevel.Error, "no shader");
            Raylib.TraceLog(TraceLogLevel.Info, "below the level: dropped by raylib");
        }
        finally
        {
            RaylibTraceLog.Install(new Log());
        }

        Assert.Equal(
            [new LogEntry(LogLevel.Warning, "raylib: texture cut at 100% of its size"), new LogEntry(LogLevel.Error, "raylib: no shader")],
            log.Captured);
    }
}
