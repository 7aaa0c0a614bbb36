using System.Globalization;
using BlockArena.Content;
using BlockArena.Input;
using Engine;
using Engine.Physics;
using Engine.Settings;

namespace Bench;

/// <summary>
/// The game's own match scene in a headless world of the bench's own, as the harnesses that play a real match
/// need it: seed 0, the autopilot driving the player's car and never restarting, the field's bots and loose
/// blocks as given, the match clock at the given seconds (the default when none), and preferences and analytics in a
/// temporary folder that goes with the match. Current on the calling thread until disposed.
/// </summary>
internal sealed class HeadlessMatch : IDisposable
{
    private readonly string folder;

    public HeadlessMatch(string name, int bots, int loose, int? matchSeconds = null)
    {
        folder = Directory.CreateTempSubdirectory(name + "-").FullName;
        Environment.SetEnvironmentVariable("BLOCKARENA_ANALYTICS_FILE", Path.Combine(folder, "analytics.jsonl"));
        World = new World(0);
        World.Log.WriteToConsole = false;
        World.Current = World;
        World.SetService(new Preferences(Path.Combine(folder, "prefs.json"), World.Log));
        var overrides = World.Service(w => new DesignerOverrides(w));
        overrides.Set("BotController.botsCount", bots.ToString(CultureInfo.InvariantCulture));
        if (loose > 0)
        {
            overrides.Set("LooseItemsSpawner.blockCount", loose.ToString(CultureInfo.InvariantCulture));
        }

        if (matchSeconds is { } time)
        {
            overrides.Set("GameController.time", time.ToString(CultureInfo.InvariantCulture));
        }

        AutopilotSwitch.Of(World).Enabled = true;
        GameScene.Register(World);
        World.Scenes.LoadSceneNow(GameScene.Name);
        if (World.FindObjectOfType<Autopilot>() is { } autopilot)
        {
            // A restart would reload the scene inside the measurement: that is a load, not play.
            autopilot.restartDelay = 1e6f;
        }
    }

    public World World { get; }

    /// <summary>A field as the harnesses take it on the command line: "bots:loose", or "bots" for the scene's own loose blocks (0).</summary>
    public static (int Bots, int Loose) ParseField(string text)
    {
        var parts = text.Split(':');
        var loose = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), loose);
    }

    public void Dispose()
    {
        World.GetPhysics().Dispose();
        World.Current = null;
        Directory.Delete(folder, recursive: true);
    }
}
