using System.Diagnostics;
using Engine.Window.Native;
using Engine.Window.Rendering;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// A real window that runs a world: it becomes the world's renderer, feeds the window's input to it and steps
/// it once per drawn frame. Escape does not close it; the close button does. Every raylib call stays on the
/// thread that made the window (raylib's OpenGL context lives there).
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly bool mouseEdgesWrapped;
    private World? attached;
    private readonly WindowOptions options;
    private readonly SceneRenderer renderer;
    private readonly int ownerThread;
    private readonly WindowPlacement placement;
    private readonly PadInput pad = new();
    private int appliedFps = int.MinValue;
    private bool vSyncOn;

    private FrameBeat beat;

    private World World => attached ?? throw new InvalidOperationException("The window has no world yet: attach one first.");

    private bool disposed;

    public GameWindow(World world, WindowOptions options)
        : this(options, PlacementOf(world))
    {
        Attach(world);
    }

    /// <summary>
    /// Opens the window before its world is ready: nothing here touches a world, so another thread may set one
    /// up meanwhile. <see cref="Attach"/> hands it the world before it runs.
    /// </summary>
    private GameWindow(WindowOptions options, WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        this.placement = placement;
        ownerThread = Environment.CurrentManagedThreadId;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        if (options.HighDpi)
        {
            flags |= ConfigFlags.HighDpiWindow; // a sharp picture on a dense screen; sizes and the mouse stay logical
        }

        Raylib.SetConfigFlags(flags);
        ComposeTable.SkipForTheWindow();
        Raylib.InitWindow(Math.Max(Math.Max(1, options.MinWidth), options.Width), Math.Max(Math.Max(1, options.MinHeight), options.Height),
            options.Title ?? string.Empty);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }

        if (options.MinWidth > 0 || options.MinHeight > 0)
        {
            // The window system keeps every later size (dragged, restored, fitted) at or above this.
            Raylib.SetWindowMinSize(Math.Max(1, options.MinWidth), Math.Max(1, options.MinHeight));
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.RememberPlacement)
        {
            if (!placement.Restore())
            {
                WindowFit.FitFirstWindow(options.Width, options.Height);
            }
        }

        mouseEdgesWrapped = MouseButtonEdges.Install();
        renderer = new SceneRenderer
        {
            PresentLate = options.PresentLate ?? (GlNative.Available && GlNative.IsSoftwareRenderer(GlNative.RendererName())),
        };
    }

    /// <summary>
    /// Takes what the window needs from the world's preferences now (its remembered size, place and fullscreen
    /// choice) and gives back the step that opens it, to be called on the thread that will run it. That step
    /// touches no world, so the world may be set up on another thread meanwhile; <see cref="Attach"/> it after.
    /// </summary>
    public static Func<GameWindow> PrepareOpen(World world, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var placement = PlacementOf(world);
        return () => new GameWindow(options, placement);
    }

    private static WindowPlacement PlacementOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new WindowPlacement(world.GetService<Preferences>());
    }

    /// <summary>Makes this window the world's: its renderer, its screen. Once, on the window's thread, before <see cref="Run"/>.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ThrowIfWrongThread();
        if (attached is not null)
        {
            throw new InvalidOperationException("The window already runs a world.");
        }

        attached = world;
        world.Screen.Fullscreen = placement.IsFullscreen;
        if (!mouseEdgesWrapped)
        {
            world.Log.Warning("quick clicks may be lost: the mouse-button callback could not be wrapped on this platform");
        }

        ApplyTargetFps();
        world.Renderer = renderer;
        UpdateScreen(measureDpi: true);
    }

    /// <summary>Whether a world has been attached (the window runs only with one).</summary>
    public bool IsAttached => attached is not null;

    /// <summary>Whether the window's own mouse and keyboard reach the world (off when a script drives it).</summary>
    public bool FeedRealInput { get; set; } = true;

    /// <summary>
    /// When set, every frame advances the world by this many seconds instead of the wall-clock time since the last
    /// one: a recorded or scripted run then sees the same frames as a headless one, and replays exactly.
    /// </summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>Box faces, spheres and see-through objects drawn in the last frame (for benchmarks and checks).</summary>
    public int LastDrawnCount => renderer.LastDrawnCount;

    internal SceneRenderer Renderer => renderer;

    /// <summary>Adds a 2D drawer that paints over the 3D view every frame, in the order added.</summary>
    public void AddOverlay(IOverlayDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        renderer.AddOverlay(drawer);
    }

    /// <summary>
    /// Runs frames while the window is open, the world has not quit and <paramref name="keepRunning"/> says so.
    /// Each frame: the screen size, then real input (when <see cref="FeedRealInput"/>), then
    /// <paramref name="beforeFrame"/> (scripted input), then one world frame over the time since the last one.
    /// With <paramref name="screenshotPath"/>, the last state is drawn once more and saved there as a PNG.
    /// </summary>
    public void Run(Func<World, bool> keepRunning, Action<World>? beforeFrame = null, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(keepRunning);
        ThrowIfWrongThread();
        ObjectDisposedException.ThrowIf(disposed, this);

        var last = Stopwatch.GetTimestamp();
        var first = true;
        while (!Raylib.WindowShouldClose() && !World.QuitRequested && keepRunning(World))
        {
            var now = Stopwatch.GetTimestamp();
            var dt = FixedFrameSeconds ?? (first ? 1f / (appliedFps > 0 ? appliedFps : 60) : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
            first = false;

            ApplyTargetFps();
            UpdateScreen(measureDpi: Raylib.IsWindowResized());
            if (FeedRealInput)
            {
                WindowInput.Feed(World.Input, World.Screen.Height);
                pad.Feed(World.Input);
                if (WindowInput.FullscreenToggleRequested())
                {
                    placement.ToggleFullscreen();
                    World.Screen.Fullscreen = placement.IsFullscreen;
                    UpdateScreen(measureDpi: true);
                }
            }

            World.Screen.HasFocus = !FeedRealInput || Raylib.IsWindowFocused();
            ApplyDisplayChoices();

            beforeFrame?.Invoke(World);
            renderer.FrameDrawn = false;
            World.RunFrame(dt);
            if (!renderer.FrameDrawn)
            {
                // Someone swapped the world's renderer: still end a frame, or the window stops answering.
                renderer.PresentPending();
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }

            WaitForFrameEnd(now);
        }

        // The last frame drawn is on the screen when the run returns.
        renderer.PresentPending();

        if (screenshotPath is not null && !renderer.Capture(World, screenshotPath))
        {
            // The reason is already in the log; this only makes the run end with a failure.
            throw new IOException($"the screenshot {screenshotPath} was not written");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (options.RememberPlacement)
        {
            placement.Save();
        }

        if (attached is not null && ReferenceEquals(attached.Renderer, renderer))
        {
            attached.Renderer = null;
        }

        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// The window paces frames itself instead of letting raylib wait inside EndDrawing, so that the frame's
    /// drawing time (in <see cref="World.Timing"/>) is the work of drawing and not the wait for the next frame.
    /// </summary>
    private void ApplyTargetFps()
    {
        var wanted = World.Time.TargetFrameRate > 0 ? World.Time.TargetFrameRate : options.TargetFps;
        if (wanted != appliedFps)
        {
            Raylib.SetTargetFPS(0);
            appliedFps = wanted;
            beat.Reset();
        }
    }

    /// <summary>
    /// What the game asked of the display in the last frame: fullscreen on or off, and vertical sync, which only
    /// a window a person plays in uses (a scripted run keeps the window's own pacing, frame for frame).
    /// </summary>
    private void ApplyDisplayChoices()
    {
        if (World.Screen.Fullscreen != placement.IsFullscreen)
        {
            placement.ToggleFullscreen();
            World.Screen.Fullscreen = placement.IsFullscreen;
            UpdateScreen(measureDpi: true);
        }

        var vSync = World.Screen.VSync && FeedRealInput && FixedFrameSeconds is null;
        if (vSync != vSyncOn)
        {
            vSyncOn = vSync;
            if (vSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>Waits for this frame's place on the beat of the target rate (see <see cref="FrameBeat"/>).</summary>
    private void WaitForFrameEnd(long frameStart)
    {
        if (appliedFps <= 0)
        {
            beat.Reset();
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var due = beat.Due(frameStart, now, (long)(Stopwatch.Frequency / (double)appliedFps));
        var left = (due - now) / (double)Stopwatch.Frequency;
        if (left > 0)
        {
            Raylib.WaitTime(left);
        }
    }

    private void UpdateScreen(bool measureDpi)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
        {
            World.Screen.Width = width;
            World.Screen.Height = height;
        }

        if (measureDpi)
        {
            World.Screen.Dpi = MonitorDpi.Current();
        }
    }

    private void ThrowIfWrongThread()
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
        {
            throw new InvalidOperationException("The window must be run on the thread that opened it.");
        }
    }
}
