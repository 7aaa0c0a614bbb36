using System.Text.Json.Nodes;
using App.Scenes;
using Engine;

namespace App.Tests;

[Collection("ProcessWide")]
public sealed class AppRunnerTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void AHeadlessRunOfNFramesExits0AndReportsThem()
    {
        var run = Headless("--scene", "Empty", "--frames", "7", "--seed", "3", "--report", temp.File("r.json"));

        Assert.Equal(0, run.ExitCode);
        var report = ReadReport("r.json");
        Assert.Equal(7, (int)report["frames"]!);
        Assert.Equal(7 / 60.0, (double)report["unscaledTime"]!, 5);
        Assert.Equal("Empty", (string)report["scene"]!);
        Assert.Null(World.Current); // the run leaves no world current behind on its thread
    }

    [Fact]
    public void WithoutASceneOptionTheRunStartsInTheFirstRegisteredScene()
    {
        var world = new World();
        GameScenes.RegisterGameScenes(world);
        BuiltInScenes.Register(world, TextWriter.Null);

        Assert.Equal(0, Headless("--frames", "2", "--report", temp.File("r.json")).ExitCode);
        Assert.Equal(world.Scenes.NameOf(0), (string)ReadReport("r.json")["scene"]!);
    }

    [Fact]
    public void SecondsAreUnscaledTimeAt60FramesASecond()
    {
        Assert.Equal(0, Headless("--scene", "Empty", "--seconds", "0.5", "--report", temp.File("r.json")).ExitCode);
        Assert.Equal(30, (int)ReadReport("r.json")["frames"]!);
    }

    [Fact]
    public void AScriptedClickOnTheTestButtonRaisesItsClickEvent()
    {
        var script = temp.Write("click.txt", "0.1 click TestButton\n0.3 click TestButton\n0.5 quit\n");

        var run = Headless("--scene", "WindowTest", "--script", script, "--report", temp.File("r.json"));

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(2, run.Stdout.Split('\n').Count(l => l.Trim() == WindowTestController.ClickedLine));
        var report = ReadReport("r.json");
        Assert.Equal(2, (int)report["windowTest"]!["clicks"]!);
        // The quit before the frame that starts at 0.5 s ends the run after that frame: frame 31.
        Assert.Equal(31, (int)report["frames"]!);
    }

    [Fact]
    public void TheReportListsActiveObjectsWithNameTagLayerAndPosition()
    {
        Assert.Equal(0, Headless("--scene", "WindowTest", "--frames", "1", "--report", temp.File("r.json")).ExitCode);

        var objects = ReadReport("r.json")["objects"]!.AsArray();
        var camera = objects.Single(o => (string)o!["name"]! == "Main Camera")!;
        Assert.Equal("MainCamera", (string)camera["tag"]!);
        Assert.Equal(0, (int)camera["layer"]!);
        Assert.Equal(new[] { 0.0, 9.0, -12.0 }, camera["position"]!.AsArray().Select(v => (double)v!));
        Assert.Contains(objects, o => (string)o!["name"]! == "TestButton");
        Assert.DoesNotContain(Directory.GetFiles(temp.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--frames 0", "BlockArena: option --frames needs a whole number")]
    [InlineData("--scene Nowhere", "BlockArena: option --scene: no scene named 'Nowhere' (scenes: ")]
    [InlineData("--script /no/such/file.txt", "BlockArena: script /no/such/file.txt: cannot read it")]
    public void BadOptionsAndUnreadableFilesExit2WithOneMessage(string commandLine, string expected)
    {
        var run = Headless(commandLine.Split(' '));

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith(expected, run.Stderr);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("BlockArena:", StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptErrorExits2BeforeAnythingRuns()
    {
        var script = temp.Write("bad.txt", "0 press 1 2\n0.5 hop\n");
        var run = Headless("--scene", "Empty", "--script", script, "--report", temp.File("r.json"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"script {script} line 2: unknown action 'hop'", run.Stderr);
        Assert.False(File.Exists(temp.File("r.json")));
    }

    [Fact]
    public void WithoutADisplayTheWindowRunPrintsTheHintAndExits1()
    {
        var run = AppRun.Start(new NoDisplay(), "--frames", "5", "--prefs", temp.File("p.json"));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(AppRunner.NoDisplayMessage, run.Stderr.Trim());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("opening a test window crashed")]
    public void ADisplayCheckAnsweredDuringTheSetUpDecidesBeforeTheWindowOpens(string? refusal)
    {
        var window = new LateDisplay();
        var console = new StringWriter();
        var stderr = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        int code;
        try
        {
            code = AppRunner.Run(["--scene", "Empty", "--frames", "1", "--prefs", temp.File("p.json")], TextWriter.Null, stderr, window: window,
                prepare: w =>
                {
                    // Logged while the answer is still out, then the answer comes.
                    w.Log.Info("set-up under way");
                    window.Answer.SetResult(refusal);
                });
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Equal(refusal is null ? 0 : 1, code);
        Assert.Equal(refusal is null, window.Ran);
        Assert.Equal(refusal is null ? "" : AppRunner.NoDisplayMessage, stderr.ToString().Trim());
        Assert.Equal(refusal is null, console.ToString().Contains("set-up under way", StringComparison.Ordinal));
    }

    /// <summary>
    /// With the display check still out, the scene loads on a thread of its own while the run's thread waits for
    /// the answer and opens the window; the window then runs on the thread that opened it. A refused display opens
    /// none, and neither does a run whose designer values are refused (they are checked before any window).
    /// </summary>
    [Theory]
    [InlineData(null, new string[0], 0)]
    [InlineData("opening a test window crashed", new string[0], 1)]
    [InlineData(null, new[] { "--set", "NoSuchComponent.field=1" }, 2)]
    public void TheWindowOpensWhileTheSceneLoadsOnceTheDisplayIsKnown(string? refusal, string[] extra, int exitCode)
    {
        var window = new EarlyWindow();
        var loadThread = 0;
        var code = AppRunner.Run(["--scene", "Loading", "--frames", "1", "--prefs", temp.File("p.json"), .. extra], TextWriter.Null, new StringWriter(),
            window: window,
            prepare: w =>
            {
                w.Scenes.Register("Loading", _ => loadThread = Environment.CurrentManagedThreadId);
                window.Answer.SetResult(refusal);
            });

        var opens = refusal is null && extra.Length == 0;
        Assert.Equal(exitCode, code);
        Assert.Equal(opens ? 1 : 0, window.Opened);
        Assert.Equal(opens, window.RunThread != 0);
        Assert.Equal(window.Opened, window.Closed);
        if (opens)
        {
            Assert.Equal(Environment.CurrentManagedThreadId, window.OpenThread);
            Assert.Equal(window.OpenThread, window.RunThread);
            Assert.NotEqual(window.OpenThread, loadThread);
        }
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    public void AFirstRunStoresItsLevelWhetherItEndsInItsFirstFrameOrAfter(string frames)
    {
        // The start holds its preference saves until the first frame is out: ended there or later, they are kept.
        Assert.Equal(0, Headless("--frames", frames).ExitCode);

        var prefs = JsonNode.Parse(File.ReadAllText(temp.File("prefs.json")))!;
        Assert.Equal(1, (int)prefs["Level"]!["int"]!);
        Assert.NotNull(prefs["ApplicationCloseTime"]);
    }

    [Fact]
    public void HelpPrintsTheOptionsAndExits0()
    {
        var run = AppRun.Start(null, "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot FILE", run.Stdout);
    }

    private AppRun Headless(params string[] args) =>
        AppRun.Start(null, ["--headless", "--prefs", temp.File("prefs.json"), .. args]);

    private JsonNode ReadReport(string name) => JsonNode.Parse(File.ReadAllText(temp.File(name)))!;

    /// <summary>A display check still running when the world set-up starts.</summary>
    private sealed class LateDisplay : IWindowRunner
    {
        public TaskCompletionSource<string?> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool Ran { get; private set; }

        public bool IsDisplayUsable(out string reason) => throw new InvalidOperationException("the check is started, not waited for");

        public Task<string?> StartDisplayCheck() => Answer.Task;

        public void Run(World world, WindowRunRequest request) => Ran = true;
    }

    /// <summary>A window that can be opened before the run, as the real one can; it counts what happens to it.</summary>
    private sealed class EarlyWindow : IWindowRunner
    {
        public TaskCompletionSource<string?> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Opened { get; private set; }

        public int Closed { get; private set; }

        public int OpenThread { get; private set; }

        public int RunThread { get; private set; }

        public bool IsDisplayUsable(out string reason) => throw new InvalidOperationException("the check is started, not waited for");

        public Task<string?> StartDisplayCheck() => Answer.Task;

        public Func<IDisposable>? PrepareEarlyOpen(World world, WindowRunRequest request) => () =>
        {
            Opened++;
            OpenThread = Environment.CurrentManagedThreadId;
            return new Closing(() => Closed++);
        };

        public void Run(World world, WindowRunRequest request) => RunThread = Environment.CurrentManagedThreadId;

        private sealed class Closing(Action close) : IDisposable
        {
            public void Dispose() => close();
        }
    }

    private sealed class NoDisplay : IWindowRunner
    {
        public bool IsDisplayUsable(out string reason)
        {
            reason = "DISPLAY is not set";
            return false;
        }

        public void Run(World world, WindowRunRequest request) => throw new InvalidOperationException("no window without a display");
    }
}
