namespace Engine;

// This part of the world: The frame loop: one frame, fixed steps, quitting.
public sealed partial class World
{
    /// <summary>Frame CPU time split into physics, hooks and drawing, for the run report.</summary>
    public FrameTiming Timing { get; } = new();

    /// <summary>
    /// Runs one frame: fixed steps with physics, frame hooks and routines, drawing, then destructions and loads.
    /// </summary>
    /// <param name="unscaledDeltaSeconds">Wall time since the previous frame, in seconds, before
    /// <see cref="GameTime.TimeScale"/>. It is clamped to <see cref="GameTime.MaximumDeltaTime"/> and scaled;
    /// the result is this frame's <see cref="GameTime.DeltaTime"/> and is added to the fixed-step accumulator.
    /// Headless runs and tests pass a constant (see <see cref="RunFrames"/>), which with the seeded
    /// <see cref="Random"/> makes a run repeat exactly.</param>
    /// <remarks>
    /// <para>The order within one frame:</para>
    /// <list type="number">
    /// <item><description>Time and input begin the frame (<see cref="GameTime.FrameCount"/> goes up, this frame's
    /// presses and releases become visible), then every early system registered with
    /// <see cref="AddEarlySystem"/> runs, in the order added.</description></item>
    /// <item><description>Zero or more fixed steps, as many whole <see cref="GameTime.FixedDeltaTime"/> as the
    /// accumulator holds, at most <see cref="GameTime.MaxFixedStepsPerFrame"/> (the whole steps beyond that are
    /// dropped rather than caught up, and taken out of this frame's game time and delta, so the game runs slower
    /// instead of each frame growing longer; <see cref="FrameTiming.DroppedSteps"/> counts them). Each step: pending <see cref="Behaviour.OnStart"/> calls,
    /// <see cref="Behaviour.OnFixedUpdate"/> on every started behaviour, the physics step
    /// (<see cref="Physics"/>, when attached), the trigger and collision callbacks it produced, routines waiting
    /// for the next fixed step, then the fixed clock advances.</description></item>
    /// <item><description>Pending <see cref="Behaviour.OnStart"/> calls (behaviours enabled since the last
    /// step), <see cref="Behaviour.OnUpdate"/>, routines waiting for the next frame, a time or a condition,
    /// <see cref="Behaviour.OnLateUpdate"/>.</description></item>
    /// <item><description>Drawing, by <see cref="Renderer"/> when there is one (none headless).</description></item>
    /// <item><description>Routines waiting for the end of the frame (they see the drawn frame).</description></item>
    /// <item><description>Destructions requested during the frame take effect, with their
    /// <see cref="Component.OnDisable"/> and <see cref="Component.OnDestroy"/> hooks; destructions requested
    /// by those hooks are processed in the same pass.</description></item>
    /// <item><description>A scene load requested with <see cref="SceneManager.LoadScene(string)"/> happens last,
    /// so the next frame starts in the new scene.</description></item>
    /// </list>
    /// <para>Creation and enable hooks (<see cref="Component.OnCreate"/>, <see cref="Component.OnEnable"/>) are
    /// not a step of their own: they run inside whatever call made an object active, at any point above.</para>
    /// <para>Thread context: a world is not thread-safe. Call this from one thread only (the window's thread,
    /// or the test's), never while another call on the same world is running; every hook runs on that thread,
    /// inside this call, with this world <see cref="Current"/> on that thread. Worlds share no state, so separate
    /// worlds may run on separate threads at once.</para>
    /// <para>Exceptions: an exception thrown by a hook, a routine or a physics callback is caught, written to
    /// <see cref="Log"/> as an error naming the hook and the object, and the frame goes on with the next one; it
    /// does not leave this method. What can leave it is a fault of the engine itself, or one thrown by the
    /// <see cref="Renderer"/>, an early system or the <see cref="Physics"/> step.</para>
    /// <para>Allocation: a frame in which no object is created or destroyed allocates nothing in the loop
    /// itself.</para>
    /// </remarks>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        var previous = current;
        current = this;
        try
        {
            RunFrameHere(unscaledDeltaSeconds);
        }
        finally
        {
            current = previous;
        }
    }

    private void RunFrameHere(float unscaledDeltaSeconds)
    {
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Timing.BeginFrame();
        Time.BeginFrame(unscaledDeltaSeconds);

        // Drop what the step cap cannot catch up rather than spiral into ever longer frames; game time slows.
        Timing.AddDroppedSteps(Time.DropStepsOverCap());
        Input.BeginFrame();
        for (var i = 0; i < earlySystems.Count; i++)
        {
            earlySystems[i].EarlyUpdate(this);
        }

        RunFixedSteps();

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeFrameWaiters();
        Lifecycle.RunLateUpdates();

        if (Renderer is { } renderer)
        {
            var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.Render(this);
            Timing.AddDrawing(drawStart);
        }

        Routines.ResumeEndOfFrameWaiters();
        ProcessDestructions();
        Scenes.ProcessPendingLoad();
        Timing.EndFrame(frameStart);
    }

    /// <summary>Runs <paramref name="count"/> frames with a fixed delta, stopping early once <see cref="Quit"/>
    /// was called. The same rules as <see cref="RunFrame"/> hold for each.</summary>
    public void RunFrames(int count, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < count && !QuitRequested; i++)
        {
            RunFrame(deltaSeconds);
        }
    }

    /// <summary>Asks the driver to stop; every created component hears <see cref="Component.OnApplicationQuit"/> once.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        var all = new List<Component>();
        FindObjectsOfType(all, includeInactive: true);
        foreach (var c in all)
        {
            if (c.IsCreated)
            {
                Lifecycle.Invoke(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
            }
        }
    }

    internal void NotifyLayerChanged(SceneObject o) => LayerChanged?.Invoke(o);

    private void RunFixedSteps()
    {
        var dt = Time.FixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= dt && steps < Time.MaxFixedStepsPerFrame)
        {
            Lifecycle.RunPendingStarts();
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            var physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Physics?.Step(dt);
            Timing.AddPhysics(physicsStart);
            Physics?.DispatchCallbacks();
            Routines.ResumeFixedWaiters();
            Time.AdvanceFixed();
            Time.InFixedStep = false;
            Time.FixedAccumulator -= dt;
            steps++;
        }
    }
}
