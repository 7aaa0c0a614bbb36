using System.Globalization;
using System.Text;
using App.Scripting;
using Engine;
using Engine.UI;

namespace App.Tests;

/// <summary>
/// Back-to-back matches in the executable's world, headless: press Play, let the timer run out, press Restart,
/// again and again. Before each match, in the menu, it samples what must not grow: the objects and components of
/// the loaded scenes, the managed heap after a full collection and the process working set.
/// </summary>
internal static class MatchSoak
{
    /// <summary>Play at +0.5 s; the time-out panel shows 119 s later; Restart at +123 s; the next match at +125 s.</summary>
    public const double MatchPeriod = 125;

    public static SoakResult Run(double gameSeconds, string prefsPath)
    {
        var previous = World.Current;
        var world = new World(seed: 0);
        world.Log.WriteToConsole = false;
        // Only problems are kept: a capture of every info line would itself grow with the soak.
        world.Log.MinimumLevel = LogLevel.Warning;
        world.Log.StartCapture();
        World.Current = world;
        try
        {
            world.SetService(new Preferences(prefsPath, world.Log));
            UiEventSystem.Install(world);
            GameScenes.RegisterGameScenes(world);
            world.Scenes.LoadSceneNow(world.Scenes.NameOf(0));

            var matches = (int)(gameSeconds / MatchPeriod);
            var script = new StringBuilder();
            for (var i = 0; i < matches; i++)
            {
                var start = i * MatchPeriod;
                script.AppendLine(CultureInfo.InvariantCulture, $"{start + 0.5} click PlayButton");
                script.AppendLine(CultureInfo.InvariantCulture, $"{start + 123} click RestartButton");
            }

            var player = new ScriptPlayer(InputScriptParser.Parse(script.ToString(), "soak"));
            var stop = new StopRequest();
            var samples = new List<SoakSample>();
            var objects = new List<Transform>();
            var components = new List<Component>();
            for (var i = 0; i < matches; i++)
            {
                AppRunner.RunHeadless(world, new RunLimits(null, i * MatchPeriod + 0.25), player, stop);
                objects.Clear();
                components.Clear();
                world.FindObjectsOfType(objects, includeInactive: true);
                world.FindObjectsOfType(components, includeInactive: true);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                samples.Add(new SoakSample(Core.GameController.level, objects.Count, components.Count, GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet));
            }

            AppRunner.RunHeadless(world, new RunLimits(null, matches * MatchPeriod), player, stop);
            world.Quit();
            return new SoakResult(samples, world.Log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList(),
                world.Time.FrameCount);
        }
        finally
        {
            World.Current = previous;
        }
    }
}

/// <param name="MatchCounter">The game's match counter, raised by every Play.</param>
internal readonly record struct SoakSample(int MatchCounter, int Objects, int Components, long ManagedBytes, long WorkingSetBytes);

internal sealed record SoakResult(IReadOnlyList<SoakSample> Samples, IReadOnlyList<string> Problems, long Frames)
{
    public string Describe()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{Samples.Count} matches, {Frames} frames, {Problems.Count} warnings or errors");
        for (var i = 0; i < Samples.Count; i++)
        {
            var s = Samples[i];
            text.AppendLine(CultureInfo.InvariantCulture,
                $"match {i + 1,3}: {s.Objects} objects, {s.Components} components, managed {s.ManagedBytes / 1024.0 / 1024.0:F1} MB, working set {s.WorkingSetBytes / 1024.0 / 1024.0:F1} MB");
        }

        return text.ToString();
    }
}
