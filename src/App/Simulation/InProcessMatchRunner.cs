using System.Diagnostics;
using BlockArena.Match.Analytics;
using Engine;

namespace App.Simulation;

/// <summary>
/// Plays each match of a simulation in this process, on a thread of its own, through the same run as
/// <c>--headless --autopilot --one-match</c>: every world owns its game state (match counter, analytics services,
/// shared routine host) and is current only on its own thread, so matches side by side never see each other.
/// Each gets its own preferences file, analytics journal and report in a temp folder that is removed afterwards;
/// its log is kept in memory, and its last lines name a failure. A fault that ends the runtime (a stack overflow)
/// ends the whole simulation; <see cref="ChildMatchRunner"/> (<c>--sim-isolate</c>) guards against that.
/// </summary>
public sealed class InProcessMatchRunner : IMatchRunner
{
    private const int KeptLogLines = 8;

    // The game's thread in a normal run is the process's main thread, whose stack is larger than a worker's default.
    private const int StackBytes = 16 * 1024 * 1024;

    private readonly IReadOnlyList<string> forwarded;

    // The key and its source as a child process would read them; only the journal's path is each match's own.
    private readonly Lazy<AnalyticsSettings> environmentAnalytics = new(() => AnalyticsSettings.FromEnvironment(static _ => { }));

    /// <param name="forwarded">Options handed on to every match, such as designer values.</param>
    public InProcessMatchRunner(IReadOnlyList<string> forwarded) => this.forwarded = forwarded;

    public Task<(int ExitCode, IReadOnlyList<string> Messages)?> CheckForwardedAsync(CancellationToken cancel) =>
        OnOwnThread<(int, IReadOnlyList<string>)?>(() =>
        {
            using var match = MatchFolder.Create("check");
            var folder = match.Folder;
            var args = SimulatedMatchCommand.CheckArguments(Path.Combine(folder.FullName, "prefs.json"), forwarded);
            if (args is null)
            {
                return null;
            }

            var (exitCode, messages) = RunHere(args, folder, new StopRequest());
            return exitCode == 0 ? null : (exitCode, messages);
        });

    public Task<SimulatedMatch> RunAsync(int seed, CancellationToken cancel) =>
        OnOwnThread(() =>
        {
            cancel.ThrowIfCancellationRequested();
            using var match = MatchFolder.Create(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var folder = match.Folder;
            try
            {
                var report = Path.Combine(folder.FullName, "report.json");
                var stop = new StopRequest();
                using var cancelled = cancel.Register(stop.Request);
                var clock = Stopwatch.StartNew();
                var (exitCode, lines) = RunHere(SimulatedMatchCommand.Arguments(seed, Path.Combine(folder.FullName, "prefs.json"), report, forwarded), folder, stop);
                var wall = clock.Elapsed.TotalSeconds;

                // A match cut short by a stop ends normally with a report of what it had; that is not its result.
                cancel.ThrowIfCancellationRequested();
                if (exitCode != 0 || !File.Exists(report))
                {
                    var tail = lines.Count == 0 ? string.Empty : ":\n    " + string.Join("\n    ", lines);
                    throw new SimulationException(seed, $"the match ended with code {exitCode}{tail}");
                }

                try
                {
                    return MatchReportReader.Read(seed, File.ReadAllText(report), wall);
                }
                catch (InvalidDataException e)
                {
                    throw new SimulationException(seed, e.Message);
                }
            }
            catch (Exception e) when (e is not (SimulationException or OperationCanceledException))
            {
                throw new SimulationException(seed, $"the match failed: {e}");
            }
        });

    /// <summary>One run of the executable's code on this thread; its exit code and its last log and error lines.</summary>
    private (int ExitCode, IReadOnlyList<string> Lines) RunHere(IReadOnlyList<string> args, DirectoryInfo folder, StopRequest stop)
    {
        var stderr = new StringWriter();
        World? world = null;
        var exitCode = AppRunner.Run(args, TextWriter.Null, stderr, stop, window: null, prepare: w =>
        {
            world = w;
            w.Log.WriteToConsole = false;
            w.Log.StartCapture();
            var analytics = environmentAnalytics.Value;
            AnalyticsServices.Use(w, new AnalyticsSettings(Path.Combine(folder.FullName, AnalyticsSettings.FileName), analytics.Key, analytics.KeySource));
        });

        var lines = (world?.Log.Captured ?? []).Select(e => $"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}")
            .Concat(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            .ToList();
        return (exitCode, lines.Skip(Math.Max(0, lines.Count - KeptLogLines)).ToList());
    }

    /// <summary>Runs <paramref name="work"/> on a new thread (the game is not written for the thread pool's hopping).</summary>
    private static Task<T> OnOwnThread<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (OperationCanceledException e)
            {
                done.SetCanceled(e.CancellationToken);
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, StackBytes)
        {
            IsBackground = true,
            Name = "simulated match",
        };
        thread.Start();
        return done.Task;
    }

}
