using App.Scripting;

namespace App;

/// <summary>What a windowed run is asked to do: its limits, an optional script, the stop flag, an optional screenshot.</summary>
public sealed record WindowRunRequest(RunLimits Limits, ScriptPlayer? Script, StopRequest Stop, string? ScreenshotPath)
{
    /// <summary>Frames advance by the headless frame length, whatever the wall clock says, so scripts and recordings replay exactly.</summary>
    public bool Lockstep { get; init; }

    /// <summary>An explicit client size; it neither reads nor overwrites the remembered placement.</summary>
    public (int Width, int Height)? Size { get; init; }
}
