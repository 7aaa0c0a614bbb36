namespace App;

/// <summary>The executable's command line, parsed and checked.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    public int Seed { get; init; }

    /// <summary>Stop after this many frames; null for no frame limit.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop once this many unscaled seconds have passed; null for no time limit.</summary>
    public double? Seconds { get; init; }

    public string? PrefsPath { get; init; }

    public string? ScriptPath { get; init; }

    public string? ReportPath { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Write what the mixer sends to the speakers to this file as a 16-bit PCM WAV.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>The window's client size in pixels; null for the remembered or default size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The scene to start in; null for the first registered scene.</summary>
    public string? Scene { get; init; }

    /// <summary>A JSON file of designer values: <c>{ "Type": { "field": value } }</c>.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Designer values as "Type.field=value", in command-line order (later ones win).</summary>
    public IReadOnlyList<string> Sets { get; init; } = [];

    /// <summary>Print every designer key with its value in the scene, then exit.</summary>
    public bool ListSettings { get; init; }

    /// <summary>Write the run's input as an input script to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The autopilot drives the player's car, presses Play and, after an ending, Restart.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Stop as soon as the first match ends (won, lost or timed out) and report how it ended.</summary>
    public bool OneMatch { get; init; }

    /// <summary>Play this many matches headless with the autopilot, on threads of this process; null for a single run.</summary>
    public int? SimMatches { get; init; }

    /// <summary>With a simulation: play each match in a child process of its own, so a crash ends only that match.</summary>
    public bool SimIsolate { get; init; }

    /// <summary>Matches run at once during a simulation; null for one per processor core.</summary>
    public int? SimJobs { get; init; }

    /// <summary>Where a simulation writes its table as JSON; null for the terminal only.</summary>
    public string? SimReportPath { get; init; }

    /// <summary>How physics steps use the cores; null leaves the engine's automatic choice.</summary>
    public Engine.Physics.PhysicsThreading? PhysicsThreads { get; init; }

    /// <summary>Options handed on unchanged to every match of a simulation, in the order given.</summary>
    public IReadOnlyList<string> SimForwarded { get; init; } = [];
}
