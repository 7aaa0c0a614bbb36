using System.Diagnostics;
using Engine;
using Spectre.Console;

namespace App.Simulation;

/// <summary>
/// <c>--sim N</c>: N matches with the autopilot, seeds counted up from <c>--seed</c>, each on a thread of this
/// process (or, with <c>--sim-isolate</c>, in a child process of its own), <c>--sim-jobs</c> of them at once (one
/// per processor core by default). A progress bar on a terminal and a
/// line per match otherwise, then the table; <c>--sim-report FILE</c> writes the table as JSON. Exit code 0
/// when every match finished, 1 when one failed (the others still make the table) or the JSON could not be
/// written.
/// </summary>
public static class SimulationRunner
{
    public static int Run(AppOptions options, TextWriter stdout, TextWriter stderr, StopRequest stop)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        ArgumentNullException.ThrowIfNull(stop);
        var total = options.SimMatches ?? 1;
        var jobs = Math.Min(options.SimJobs ?? Environment.ProcessorCount, total);
        var memoryBound = JobsMemoryAllows();
        if (jobs > memoryBound)
        {
            stderr.WriteLine($"{AppRunner.AppName}: memory allows {memoryBound} matches at once (about {BytesPerJob / (1024 * 1024)} MB each); running {memoryBound}, not {jobs}");
            jobs = memoryBound;
        }

        // Folders of simulations that were killed outright (nothing of theirs runs any more) go now.
        MatchFolder.SweepStale();
        IMatchRunner runner = options.SimIsolate
            ? new ChildMatchRunner(options.SimForwarded)
            : new InProcessMatchRunner(options.SimForwarded);
        var onTerminal = ReferenceEquals(stdout, Console.Out) && !Console.IsOutputRedirected
            && AnsiConsole.Profile.Capabilities.Interactive;

        if (runner.CheckForwardedAsync(CancellationToken.None).GetAwaiter().GetResult() is { } refused)
        {
            // The check's own refusals carry the executable's name; its log lines are noise here.
            var named = refused.Messages.Where(l => l.StartsWith($"{AppRunner.AppName}:", StringComparison.Ordinal)).ToList();
            foreach (var line in named.Count > 0 ? named : refused.Messages)
            {
                stderr.WriteLine(line);
            }

            return refused.ExitCode == 2 ? 2 : 1;
        }

        stdout.WriteLine($"{total} matches, seeds {options.Seed} to {options.Seed + total - 1}, {jobs} at once");
        var clock = Stopwatch.StartNew();
        Outcome result;
        if (onTerminal)
        {
            result = AnsiConsole.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(ctx => RunAll(options.Seed, total, jobs, runner, new TerminalProgress(ctx.AddTask("matches", maxValue: total)), stop));
        }
        else
        {
            result = RunAll(options.Seed, total, jobs, runner, new PlainProgress(stdout), stop);
        }

        var table = new SimulationTable(options.Seed, jobs, result.Matches, result.Failures.Count, clock.Elapsed.TotalSeconds);
        foreach (var failure in result.Failures.OrderBy(f => f.Seed))
        {
            stderr.WriteLine($"{AppRunner.AppName}: {failure.Message}");
        }

        var interrupted = stop.IsRequested && table.Matches.Count + result.Failures.Count < total;
        if (interrupted)
        {
            stdout.WriteLine($"stopped: {table.Matches.Count} of {total} matches finished");
        }

        Print(table, stdout, onTerminal);
        if (options.SimReportPath is { } path && !WriteJson(table, path, stderr))
        {
            return 1;
        }

        // An interrupted simulation printed what it had, but its table is not the one asked for.
        return result.Failures.Count == 0 && !interrupted ? 0 : 1;
    }

    /// <summary>What one match at once costs in memory, measured with a default match (about 32 MB), with room to spare.</summary>
    private const long BytesPerJob = 48L * 1024 * 1024;

    /// <summary>How many matches fit at once in half of the memory this process may use (at least one).</summary>
    private static int JobsMemoryAllows()
    {
        var available = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return available <= 0 ? int.MaxValue : (int)Math.Clamp(available / 2 / BytesPerJob, 1, int.MaxValue);
    }

    private static Outcome RunAll(int firstSeed, int total, int jobs, IMatchRunner runner, ISimulationProgress progress, StopRequest stop)
    {
        var matches = new List<SimulatedMatch>();
        var failures = new List<SimulationException>();
        var gate = new object();
        var done = 0;
        var seeds = Enumerable.Range(firstSeed, total);
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = jobs };

        // A stop (Ctrl+C, a termination signal) ends the matches under way too: their processes are killed, or their
        // worlds stopped, rather than waited for, and what they would have reported is dropped.
        using var stopped = new CancellationTokenSource();
        var watch = WatchForStop(stop, stopped);
        Parallel.ForEachAsync(seeds, parallel, async (seed, _) =>
        {
            if (stop.IsRequested)
            {
                return;
            }

            SimulatedMatch? match = null;
            SimulationException? failure = null;
            try
            {
                match = await runner.RunAsync(seed, stopped.Token).ConfigureAwait(false);
            }
            catch (SimulationException e)
            {
                failure = e;
            }
            catch (OperationCanceledException)
            {
                return;
            }

            lock (gate)
            {
                // A match cut short by Ctrl+C (which reaches the child processes too) is not a failure.
                if (match is not null)
                {
                    matches.Add(match);
                }
                else if (failure is not null && !stop.IsRequested)
                {
                    failures.Add(failure);
                }

                done++;
                progress.MatchFinished(done, total, match, failure);
            }
        }).GetAwaiter().GetResult();
        stopped.Cancel();
        watch.GetAwaiter().GetResult();
        return new Outcome(matches, failures);
    }

    private static async Task WatchForStop(StopRequest stop, CancellationTokenSource stopped)
    {
        try
        {
            while (!stop.IsRequested)
            {
                await Task.Delay(100, stopped.Token).ConfigureAwait(false);
            }

            await stopped.CancelAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The matches are over.
        }
    }

    private static void Print(SimulationTable table, TextWriter stdout, bool onTerminal)
    {
        var rows = table.Rows();
        if (onTerminal)
        {
            var grid = new Table().AddColumn("measure").AddColumn(new TableColumn("value").RightAligned());
            foreach (var (label, value) in rows)
            {
                grid.AddRow(Markup.Escape(label), Markup.Escape(value));
            }

            AnsiConsole.Write(grid);
            return;
        }

        var width = rows.Max(r => r.Label.Length);
        foreach (var (label, value) in rows)
        {
            stdout.WriteLine($"{label.PadRight(width)}  {value}");
        }
    }

    private static bool WriteJson(SimulationTable table, string path, TextWriter stderr)
    {
        try
        {
            // Atomic for a plain file, written through for a device or pipe, never replacing a link or a device.
            var json = table.ToJson().ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";
            SafeFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{AppRunner.AppName}: cannot write the simulation report {path}: {e.Message}");
            return false;
        }
    }

    private sealed record Outcome(List<SimulatedMatch> Matches, List<SimulationException> Failures);
}
