namespace App;

/// <summary>The executable's command line, parsed and checked.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }

    public bool ShowHelp { get; init; }

    public int Seed { get; init; }

    /// <summary>Stop after this many frames; null for no frame limit.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop once this many unscaled seconds have passed; null for no time limit.</summary>
    public double? Seconds { get; init; }

    public string? PrefsPath { get; init; }

    public string? ScriptPath { get; init; }

    public string? ReportPath { get; init; }

    public string? ScreenshotPath { get; init; }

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
}
