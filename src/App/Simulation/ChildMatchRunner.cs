using System.Diagnostics;
using BlockArena.Match.Analytics;

namespace App.Simulation;

/// <summary>
/// Plays one match of a simulation in a child process of this executable (<c>--sim-isolate</c>), with its own
/// preferences, analytics journal and report in a folder of their own that is removed afterwards. Slower than
/// <see cref="InProcessMatchRunner"/> (a runtime start-up and a fresh JIT per match), but a match that crashes
/// the runtime (a stack overflow, a native fault) takes only its own process down.
/// </summary>
public sealed class ChildMatchRunner : IMatchRunner
{
    /// <summary>A safety stop for a match that never ends; a default match ends after two minutes of game time.</summary>
    public const int MatchSecondsLimit = SimulatedMatchCommand.MatchSecondsLimit;

    private const int KeptErrorLines = 8;

    private readonly string executable;
    private readonly IReadOnlyList<string> leadingArguments;
    private readonly IReadOnlyList<string> forwarded;

    /// <param name="forwarded">Options handed on to every match, such as designer values.</param>
    public ChildMatchRunner(IReadOnlyList<string> forwarded)
        : this(forwarded, SelfCommand())
    {
    }

    private ChildMatchRunner(IReadOnlyList<string> forwarded, (string Executable, string[] Leading) command)
    {
        this.forwarded = forwarded;
        executable = command.Executable;
        leadingArguments = command.Leading;
    }

    /// <summary>
    /// Checks the forwarded designer values once, before any match: a bad value would otherwise fail every
    /// match alike. Returns null when they are fine, else the exit code and the messages of the check.
    /// </summary>
    public async Task<(int ExitCode, IReadOnlyList<string> Messages)?> CheckForwardedAsync(CancellationToken cancel)
    {
        if (forwarded.Count == 0)
        {
            return null;
        }

        using var match = MatchFolder.Create("check");
        var folder = match.Folder;
        var args = new List<string> { "--headless", "--list-settings", "--prefs", Path.Combine(folder.FullName, "prefs.json") };
        args.AddRange(forwarded);
        var (exitCode, errors) = await RunChildAsync(args, folder, cancel).ConfigureAwait(false);
        return exitCode == 0 ? null : (exitCode, errors);
    }

    /// <summary>Runs the match of <paramref name="seed"/>; throws <see cref="SimulationException"/> when it fails.</summary>
    public async Task<SimulatedMatch> RunAsync(int seed, CancellationToken cancel)
    {
        using var match = MatchFolder.Create(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var folder = match.Folder;
        var report = Path.Combine(folder.FullName, "report.json");
        var clock = Stopwatch.StartNew();
        var (exitCode, errors) = await RunChildAsync(MatchArguments(seed, Path.Combine(folder.FullName, "prefs.json"), report), folder, cancel)
            .ConfigureAwait(false);
        var wall = clock.Elapsed.TotalSeconds;
        if (exitCode != 0 || !File.Exists(report))
        {
            var tail = errors.Count == 0 ? string.Empty : ":\n    " + string.Join("\n    ", errors);
            throw new SimulationException(seed, $"the match process exited with code {exitCode}{tail}");
        }

        try
        {
            return MatchReportReader.Read(seed, await File.ReadAllTextAsync(report, cancel).ConfigureAwait(false), wall);
        }
        catch (InvalidDataException e)
        {
            throw new SimulationException(seed, e.Message);
        }
    }

    /// <summary>Runs this executable with those arguments; its exit code and the last lines it wrote to stderr.</summary>
    private async Task<(int ExitCode, IReadOnlyList<string> Errors)> RunChildAsync(IReadOnlyList<string> args, DirectoryInfo folder, CancellationToken cancel)
    {
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in leadingArguments.Concat(args))
        {
            info.ArgumentList.Add(a);
        }

        info.Environment[AnalyticsSettings.FileVariable] = Path.Combine(folder.FullName, "analytics.jsonl");
        info.Environment.Remove(AppRunner.PrefsEnvironmentVariable);

        // The child ends its match and removes its folder once this process is gone (ParentLink), and runs without
        // the runtime's diagnostics endpoints, whose pipes and sockets a killed child would leave in the temp folder.
        info.Environment[ParentLink.FolderVariable] = folder.FullName;
        info.Environment["DOTNET_EnableDiagnostics"] = "0";

        var errors = new Queue<string>();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) => Keep(errors, e.Data);
        process.OutputDataReceived += (_, _) => { };
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, [$"cannot start {executable}: {e.Message}"]);
        }

        // The child's standard input stays open for as long as this process lives: its end tells the child that
        // the simulation is gone, however it died.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        finally
        {
            process.StandardInput.Close();
        }

        process.WaitForExit();
        lock (errors)
        {
            return (process.ExitCode, errors.ToList());
        }
    }

    /// <summary>The command line of one match: the autopilot, headless, stopping at the match's first ending.</summary>
    public IReadOnlyList<string> MatchArguments(int seed, string prefs, string report) =>
        SimulatedMatchCommand.Arguments(seed, prefs, report, forwarded);

    /// <summary>
    /// This executable again: its own file when the process is the game's native host (a published build, single
    /// file or not), else the dotnet host with the game's dll beside this code (as under <c>dotnet BlockArena.dll</c>,
    /// and in a test program, whose own host is not the game). The dll's path comes from the base folder, not from
    /// Assembly.Location, which is empty in a single-file build.
    /// </summary>
    private static (string, string[]) SelfCommand()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        if (string.Equals(Path.GetFileNameWithoutExtension(host), AppRunner.AppName, StringComparison.OrdinalIgnoreCase))
        {
            return (host, []);
        }

        var isDotnetHost = string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase);
        return (isDotnetHost ? host : "dotnet", [Path.Combine(AppContext.BaseDirectory, AppRunner.AppName + ".dll")]);
    }

    private static void Keep(Queue<string> lines, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Enqueue(line);
            if (lines.Count > KeptErrorLines)
            {
                lines.Dequeue();
            }
        }
    }

}
