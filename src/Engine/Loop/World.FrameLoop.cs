namespace Engine;

// This part of the world: The frame loop: one frame, fixed steps, quitting.
public sealed partial class World
{
    /// <summary>Frame CPU time split into physics, hooks and drawing, for the run report.</summary>
    public FrameTiming Timing { get; } = new();

    /// <summary>Runs one frame: fixed steps with physics, frame hooks and routines, drawing, then destructions and loads.</summary>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Time.BeginFrame(unscaledDeltaSeconds);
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

    /// <summary>Runs frames headless with a fixed delta.</summary>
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

        if (steps == Time.MaxFixedStepsPerFrame && Time.FixedAccumulator >= dt)
        {
            // Drop what could not be caught up rather than spiralling into ever longer frames.
            Time.FixedAccumulator %= dt;
        }
    }
}
