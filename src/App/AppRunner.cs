using System.Runtime.ExceptionServices;
using App.Scenes;
using App.Scripting;
using App.Settings;
using App.Simulation;
using BlockArena.Cars;
using BlockArena.Input;
using BlockArena.Match.Career;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Reporting;
using Engine.Settings;
using Engine.UI;

namespace App;

/// <summary>
/// The executable's whole run, apart from the window itself: options, world and services, scenes, the headless
/// loop, the script, quit and the report. Returns the exit code: 0 done, 1 no display or a failure during the
/// run, 2 bad options or unreadable files.
/// </summary>
public static class AppRunner
{
    public const string AppName = "BlockArena";
    public const string PrefsEnvironmentVariable = "BLOCKARENA_PREFS";
    public const string NoDisplayMessage = "no display found: run with --headless, or under a virtual screen such as xvfb-run";
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <param name="window">Runs the windowed loop; the real window unless a test passes its own.</param>
    /// <param name="prepare">Runs on the new world before anything else touches it (a match of an in-process
    /// simulation points the world's log and analytics journal at its own).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, StopRequest? stop = null, IWindowRunner? window = null,
        Action<World>? prepare = null)
    {
        AppOptions options;
        IReadOnlyList<ScriptAction>? script;
        try
        {
            options = AppOptionsParser.Parse(args);
            if (options.ShowHelp)
            {
                stdout.Write(AppUsage.Text);
                return 0;
            }

            if (options.ShowVersion)
            {
                stdout.WriteLine($"{AppName} {AppVersion.Text}");
                return 0;
            }

            Io.StartupFileChecks.Check(options, Preferences.ResolvePath(AppName, options.PrefsPath, PrefsEnvironmentVariable));
            script = options.ScriptPath is null ? null : InputScriptParser.ParseFile(options.ScriptPath);
        }
        catch (UsageException e)
        {
            return UsageError(stderr, e.Message);
        }
        catch (ArgumentException e)
        {
            return UsageError(stderr, $"preferences: {e.Message}");
        }

        stop ??= new StopRequest();
        if (options.SimMatches is not null)
        {
            StartEarlyWork();
            return SimulationRunner.Run(options, stdout, stderr, stop);
        }

        // --list-settings only prints: it never opens the window, so it needs no display.
        window ??= options.Headless || options.ListSettings ? null : new WindowRunner();

        // The display check (the X server and the driver asked on a thread of their own, or a test window opened
        // in a child process where they cannot be asked) runs while the world is set up, and its answer is
        // waited for just before the window opens, so it starts before the work started ahead on other threads.
        // What it can tell at once is told at once.
        var display = window?.StartDisplayCheck();
        string? missingDisplay = null;

        // Waited for later unless it refused at once; a display found usable at once opens while the scene loads
        // like one still being checked.
        var pendingDisplay = display;
        if (display is { IsCompleted: true } && display.GetAwaiter().GetResult() is { } reason)
        {
            pendingDisplay = null;

            // A scene name and designer values are checked once the scenes are known (and the values in the
            // loaded scene): with any given, refuse the bad ones first; without, say so at once.
            if (options.Scene is null && options.SettingsPath is null && options.Sets.Count == 0)
            {
                return NoDisplay(stderr, reason);
            }

            missingDisplay = reason;
        }

        StartEarlyWork();
        return RunWorld(options, script, stdout, stderr, stop, window, prepare, missingDisplay, pendingDisplay);
    }

    /// <summary>
    /// What the run will need and can be made ahead starts on other threads now, while this one sets up the world:
    /// the game's sounds, the physics worker threads and the JSON reader and writer for the files read first.
    /// Starting a thread waits until it runs, about a millisecond a thread and more on a busy machine, and this
    /// work starts four (5-7 ms of the start on this thread): it starts one, which starts the rest. Each part
    /// may be asked for again by what needs it first, which then waits for it or makes it there.
    /// </summary>
    private static void StartEarlyWork() => new Thread(static () =>
    {
        BlockArena.Audio.SoundBank.Prewarm();
        PhysicsWorld.StartWorkerThreadsEarly();
        Io.JsonWarmUp.Start();
    })
    { IsBackground = true, Name = "early work" }.Start();

    private static int NoDisplay(TextWriter stderr, string reason)
    {
        stderr.WriteLine(NoDisplayMessage);
        new Log().Info($"display check: {reason}");
        return 1;
    }

    private static int RunWorld(AppOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stdout, TextWriter stderr,
        StopRequest stop, IWindowRunner? window, Action<World>? prepare, string? missingDisplay, Task<string?>? pendingDisplay)
    {
        var world = new World(options.Seed);

        // Current on this thread for the whole run (scene set-up, the frames, the report), and only here: runs on
        // other threads, such as the matches of an in-process batch, each see their own world.
        using var current = world.MakeCurrent();
        world.Timing.ProcessStartTimestamp = ProcessStart.Timestamp();

        // Until the display check answers, the run may yet be refused: then the refusal is all the console shows.
        if (pendingDisplay is not null)
        {
            world.Log.HoldConsole();
        }

        try
        {
            prepare?.Invoke(world);
            return SetUpWorld(options, script, stdout, stderr, stop, window, world, missingDisplay, pendingDisplay);
        }
        finally
        {
            world.Log.ReleaseConsole(write: true);
        }
    }

    private static int SetUpWorld(AppOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stdout, TextWriter stderr,
        StopRequest stop, IWindowRunner? window, World world, string? missingDisplay, Task<string?>? pendingDisplay)
    {

        // A windowed run may have no terminal (started from a launcher): its log also goes to a file.
        if (window is not null && missingDisplay is null)
        {
            Io.PlayerLog.Start(world.Log, Io.PlayerLog.DefaultFolder());
        }

        Preferences prefs;
        try
        {
            var prefsPath = Preferences.ResolvePath(AppName, options.PrefsPath, PrefsEnvironmentVariable);
            prefs = new Preferences(prefsPath, world.Log);
            world.SetService(prefs);
        }
        catch (ArgumentException e)
        {
            return UsageError(stderr, $"preferences: {e.Message}");
        }

        // What the start stores (a first run's level) is written once the first frame is out, not in front of it;
        // a run that ends sooner writes it here.
        using var startSaves = prefs.HoldSaves();

        // The career record beside the analytics journal; the autopilot's matches are not the player's to keep.
        world.SetService(new CareerStore(CareerStore.DefaultPath(), world.Log, readOnly: options.Autopilot));
        UiEventSystem.Install(world);

        // The mixer runs in every run, window or headless, so --audio-out holds what the speakers would get.
        var mixer = AudioMixer.Of(world);
        AutopilotSwitch.Of(world).Enabled = options.Autopilot;
        OverlapWatchSwitch.Of(world).Enabled = options.ReportPath is not null;
        if (options.PhysicsThreads is { } threads)
        {
            world.GetPhysics().Threading = threads;
        }
        GameScenes.RegisterGameScenes(world);
        BuiltInScenes.Register(world, stdout);

        var sceneName = options.Scene ?? world.Scenes.NameOf(0);
        if (world.Scenes.IndexOf(sceneName) < 0)
        {
            var known = string.Join(", ", Enumerable.Range(0, world.Scenes.SceneCount).Select(world.Scenes.NameOf));
            return UsageError(stderr, $"option --scene: no scene named {Io.EchoText.Quote(sceneName)} (scenes: {known})");
        }

        DesignerOverrides? overrides = null;
        if (options.SettingsPath is not null || options.Sets.Count > 0)
        {
            overrides = world.Service(w => new DesignerOverrides(w));
            var inputProblems = DesignerSettingsInput.Fill(overrides, options.SettingsPath, options.Sets);
            if (inputProblems.Count > 0)
            {
                foreach (var line in QuotedText.FirstLines(inputProblems))
                {
                    stderr.WriteLine($"{AppName}: {line}");
                }

                return 2;
            }
        }

        // Without designer values there is nothing left to refuse that needs the scene loaded.
        if (missingDisplay is not null && overrides is null)
        {
            return NoDisplay(stderr, missingDisplay);
        }

        Io.AudioOutFile? audioOut = null;
        if (options.AudioOutPath is not null)
        {
            audioOut = Io.AudioOutFile.Open(options.AudioOutPath, mixer, world.Log);
            if (audioOut is null)
            {
                return 1;
            }
        }

        try
        {
            return RunScene(options, script, stdout, stderr, stop, window, world, sceneName, overrides, audioOut, missingDisplay, pendingDisplay, startSaves);
        }
        finally
        {
            // A run that ended before its first frame (a settings problem) leaves no recording behind.
            audioOut?.Discard();
        }
    }

    private static int RunScene(AppOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stdout, TextWriter stderr,
        StopRequest stop, IWindowRunner? window, World world, string sceneName, DesignerOverrides? overrides, Io.AudioOutFile? audioOut,
        string? missingDisplay, Task<string?>? pendingDisplay, IDisposable startSaves)
    {
        var recorder = options.RecordPath is null ? null : new InputRecorder(RecordingHeader(options));
        if (recorder is not null)
        {
            world.AddEarlySystem(recorder);
        }

        var firstFrame = new FirstFrameAnnouncer(startSaves);
        world.AddEarlySystem(firstFrame);

        // The display can vanish inside a native call, with no way back to this method: that path ends here.
        RunEnding.Register(world, reason =>
        {
            world.Log.Error($"the run ended early: {reason}");
            world.Quit();
            if (recorder is not null)
            {
                WriteRecording(world, recorder, options.RecordPath!);
            }

            audioOut?.Close(world.Log);
            WriteReport(world, options.ReportPath);
            return 1;
        });

        var limits = new RunLimits(options.Frames, options.Seconds);
        var player = script is null ? null : new ScriptPlayer(script);
        var request = new WindowRunRequest(limits, player, stop, options.ScreenshotPath)
        {
            Lockstep = player is not null || recorder is not null,
            Size = options.WindowSize,
        };
        var failed = false;
        IDisposable? openedEarly = null;
        try
        {
            // Without designer values nothing can refuse the run once the display is known: the window may then
            // open while the scene loads. With them, the values are checked first and no window flashes up.
            if (window is not null && pendingDisplay is not null && overrides is null && window.PrepareEarlyOpen(world, request) is { } open)
            {
                openedEarly = LoadWhileOpening(world, sceneName, pendingDisplay, open);
            }
            else
            {
                world.Scenes.LoadSceneNow(sceneName);
            }

            if (DesignerSettingsGate.Check(world, overrides, options.ListSettings, stdout, stderr) is { } settingsExit)
            {
                return settingsExit;
            }

            // Designer values are refused (above) before a missing display is told: that refusal needs no display.
            if (missingDisplay is not null)
            {
                return NoDisplay(stderr, missingDisplay);
            }

            if (pendingDisplay is not null)
            {
                var refused = pendingDisplay.GetAwaiter().GetResult();
                world.Log.ReleaseConsole(write: refused is null);
                if (refused is not null)
                {
                    return NoDisplay(stderr, refused);
                }
            }

            if (options.OneMatch)
            {
                MatchEndWatcher.Attach(world);
            }

            world.Log.Info($"scene {sceneName}, seed {options.Seed}, {(window is null ? "headless" : "window")}");
            if (window is null)
            {
                if (limits.IsUnlimited && player is null)
                {
                    world.Log.Info("no --frames or --seconds: running until the game quits (Ctrl+C stops)");
                }

                RunHeadless(world, limits, player, stop);
            }
            else
            {
                window.Run(world, request);
            }
        }
        catch (Exception ex)
        {
            // One line for what a player can act on (a file that cannot be written, a damaged game file); the
            // whole exception only for a fault in the game itself, where the trace is what a developer needs.
            world.Log.Error(ex is IOException or UnauthorizedAccessException ? $"the run failed: {ex.Message}"
                : InstallCheck.DescribeDamage(ex) is { } damage ? damage
                : $"the run failed: {ex}");
            failed = true;
        }
        finally
        {
            // Closed by the run already when it ran; this closes a window the run ended before using.
            openedEarly?.Dispose();
        }

        world.Quit();
        firstFrame.Announce(world);

        var recorded = recorder is null || WriteRecording(world, recorder, options.RecordPath!);
        var audioWritten = audioOut is null || audioOut.Close(world.Log);
        return WriteReport(world, options.ReportPath) && recorded && audioWritten && !failed ? 0 : 1;
    }

    /// <summary>Room for deep scene trees, as the main thread has.</summary>
    private const int SceneLoadStackBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Loads the scene on a thread of its own while this thread waits for the display check and, when a window can
    /// be opened, opens it (a GL context and its driver: a hundred milliseconds or more), so the window's set-up
    /// costs the start nothing. The window comes back open, or null when the display was refused. A failure of
    /// the load comes out here, as it would from a load on this thread.
    /// </summary>
    private static IDisposable? LoadWhileOpening(World world, string sceneName, Task<string?> display, Func<IDisposable> open)
    {
        ExceptionDispatchInfo? failure = null;
        var loader = new Thread(() =>
        {
            try
            {
                using var current = world.MakeCurrent();
                world.Scenes.LoadSceneNow(sceneName);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }, SceneLoadStackBytes)
        { Name = "scene load", IsBackground = true };
        loader.Start();

        IDisposable? opened = null;
        try
        {
            if (display.GetAwaiter().GetResult() is null)
            {
                opened = open();
            }
        }
        finally
        {
            loader.Join();
        }

        if (failure is not null)
        {
            opened?.Dispose();
            failure.Throw();
        }

        return opened;
    }

    /// <summary>Frames of 1/60 s as fast as possible, until a limit, a quit, or a stop request.</summary>
    public static void RunHeadless(World world, RunLimits limits, ScriptPlayer? player, StopRequest stop)
    {
        while (!world.QuitRequested && !stop.IsRequested && !limits.Reached(world))
        {
            player?.BeforeFrame(world);
            world.RunFrame(HeadlessFrameSeconds);
        }
    }

    /// <summary>Comment lines at the top of a recording: the seed and the command that plays it again.</summary>
    private static IEnumerable<string> RecordingHeader(AppOptions options)
    {
        yield return $"{AppName} input recording, seed {options.Seed}";
        var replay = new List<string> { "--seed", options.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (options.Scene is not null)
        {
            replay.AddRange(["--scene", options.Scene]);
        }

        if (options.SettingsPath is not null)
        {
            replay.AddRange(["--settings", options.SettingsPath]);
        }

        foreach (var set in options.Sets)
        {
            replay.AddRange(["--set", set]);
        }

        yield return $"replay: {AppName} {string.Join(' ', replay)} --script {Path.GetFileName(options.RecordPath)} [--headless]";
    }

    private static bool WriteRecording(World world, InputRecorder recorder, string path)
    {
        try
        {
            recorder.Write(path);
            world.Log.Info($"input recorded to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"cannot write the recording {path}: {e.Message}");
            return false;
        }
    }

    internal static bool WriteReport(World world, string? path)
    {
        if (path is null)
        {
            return true;
        }

        try
        {
            var report = Report.Capture(world);
            world.GetService<AudioMixer>()?.AddToReport(report);
            report.WriteAtomically(path);
            world.Log.Info($"report written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"cannot write the report {path}: {e.Message}");
            return false;
        }
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"{AppName}: {message}");
        return 2;
    }
}
