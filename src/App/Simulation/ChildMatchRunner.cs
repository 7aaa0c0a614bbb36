using System.Diagnostics;
using System.Globalization;
using BlockArena.Match.Analytics;

namespace App.Simulation;

/// <summary>
/// Plays one match of a simulation in a child process of this executable. The game keeps process-wide state
/// (the match counter, the analytics services, the current world, the shared routine host), so matches that
/// must not see each other each get a process of their own, with their own preferences, analytics journal and
/// report in a folder of their own that is removed afterwards.
/// </summary>
public sealed class ChildMatchRunner
{
    /// <summary>A safety stop for a match that never ends; a default match ends after two minutes of game time.</summary>
    public const int MatchSecondsLimit = 3600;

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

    /// <summary>Runs the match of <paramref name="seed"/>; throws <see cref="SimulationException"/> when it fails.</summary>
    public async Task<SimulatedMatch> RunAsync(int seed, CancellationToken cancel)
    {
        var folder = Directory.CreateTempSubdirectory($"{AppRunner.AppName}-sim-{seed}-");
        try
        {
            var report = Path.Combine(folder.FullName, "report.json");
            var info = new ProcessStartInfo(executable)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
            };
            foreach (var a in leadingArguments)
            {
                info.ArgumentList.Add(a);
            }

            foreach (var a in MatchArguments(seed, Path.Combine(folder.FullName, "prefs.json"), report))
            {
                info.ArgumentList.Add(a);
            }

            info.Environment[AnalyticsSettings.FileVariable] = Path.Combine(folder.FullName, "analytics.jsonl");
            info.Environment.Remove(AppRunner.PrefsEnvironmentVariable);

            var errors = new Queue<string>();
            var clock = Stopwatch.StartNew();
            using var process = new Process { StartInfo = info };
            process.ErrorDataReceived += (_, e) => Keep(errors, e.Data);
            process.OutputDataReceived += (_, _) => { };
            if (!process.Start())
            {
                throw new SimulationException(seed, "the match process did not start");
            }

            process.StandardInput.Close();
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

            process.WaitForExit();
            var wall = clock.Elapsed.TotalSeconds;
            if (process.ExitCode != 0 || !File.Exists(report))
            {
                throw new SimulationException(seed, $"the match process exited with code {process.ExitCode}{Tail(errors)}");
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
        finally
        {
            TryDelete(folder);
        }
    }

    /// <summary>The command line of one match: the autopilot, headless, stopping at the match's first ending.</summary>
    public IReadOnlyList<string> MatchArguments(int seed, string prefs, string report)
    {
        var args = new List<string>
        {
            "--headless", "--autopilot", "--one-match",
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--prefs", prefs,
            "--report", report,
            "--seconds", MatchSecondsLimit.ToString(CultureInfo.InvariantCulture),
        };
        args.AddRange(forwarded);
        return args;
    }

    /// <summary>
    /// This executable again: its own file when it runs as a native host, else the dotnet host with the
    /// executable's dll (as under <c>dotnet BlockArena.dll</c> and in tests).
    /// </summary>
    private static (string, string[]) SelfCommand()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var dll = typeof(ChildMatchRunner).Assembly.Location;
        var isDotnetHost = string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase);
        return isDotnetHost && !string.IsNullOrEmpty(dll) ? (host, [dll]) : (host, []);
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

    private static string Tail(Queue<string> lines)
    {
        lock (lines)
        {
            return lines.Count == 0 ? string.Empty : ":\n    " + string.Join("\n    ", lines);
        }
    }

    private static void TryDelete(DirectoryInfo folder)
    {
        try
        {
            folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; the match's result is what counts.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
