using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using Engine;
using Engine.Reporting;
using Utilities.Particles;

namespace BlockArena.Content.Effects;

/// <summary>
/// Plays the fight's particle effects from the cars' own events, so the cars and blocks know nothing of effects:
/// a pick-up sparkles, a car's death blasts in its colour. It follows the player's car and every bot the spawner
/// brings in (bots come and go during a match, so the list is looked at every frame; that costs nothing when no
/// bot is new). Effects come from the pool with per-effect cooldowns, so a busy fight allocates nothing.
/// </summary>
public sealed class MatchEffects : Behaviour, IReportContributor
{
    public Car? player;
    public BotController? botController;
    public ParticleEffectsController? effects;

    private readonly HashSet<Car> followed = new();
    private readonly Dictionary<string, int> played = new();

    /// <summary>How many times each effect was asked for (before cooldowns), by name.</summary>
    public IReadOnlyDictionary<string, int> Requested => played;

    public void AddToReport(Report report)
    {
        var section = report.Section("effects");
        foreach (var (name, count) in played)
        {
            section[name] = count;
        }

        section["playing"] = Controller?.PlayingCount ?? 0;
    }

    /// <summary>The live controller: a restart's new scene hands over to the one kept from the first scene.</summary>
    private ParticleEffectsController? Controller => ParticleEffectsController.Instance ?? (effects.Exists() ? effects : null);

    /// <summary>Plays a named effect at a point (subject to its cooldown) and counts the request.</summary>
    public void Play(string name, Color color, Vector3 point)
    {
        played[name] = played.GetValueOrDefault(name) + 1;
        Controller?.CreateParticleInPoint(name, color, point);
    }

    protected override void OnStart() => Follow(player);

    protected override void OnUpdate()
    {
        if (!botController.Exists())
        {
            return;
        }

        var bots = botController.Bots;
        for (var i = 0; i < bots.Count; i++)
        {
            Follow(bots[i]);
        }
    }

    private void Follow(Car? car)
    {
        if (!car.Exists() || !followed.Add(car))
        {
            return;
        }

        car.ItemAdded += (_, item, _) => Play(EffectNames.PickUp, item == ItemType.Wheel ? WheelSparkle : Color.Clear, car.Transform.Position);
        car.Death += () =>
        {
            followed.Remove(car);
            Play(EffectNames.CarDeath, car.carColor.A > 0f ? car.carColor : Color.Clear, car.Transform.Position);
        };
    }

    private static readonly Color WheelSparkle = new(0.55f, 0.8f, 1f);
}
