using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using Engine;
using Engine.Reporting;
using Utilities.Particles;

namespace BlockArena.Content.Effects;

/// <summary>
/// Plays the fight's particle effects from the world's block events, so blocks and cars know nothing of effects:
/// sparks where a drill knocks a block off, a puff in the block's colour where a cut-off block falls away, a blast
/// in the car's colour where a car comes apart, a sparkle where a loose item is picked up. Effects come from the
/// pool with a cooldown per effect, so a busy fight allocates nothing once the pool is warm. The block events
/// outlive the scene, so this component leaves them when it is switched off or destroyed.
/// </summary>
public sealed class MatchEffects : Behaviour, IReportContributor
{
    public ParticleEffectsController? effects;

    private static readonly Color SparkColor = new(1f, 0.85f, 0.35f);
    private static readonly Color PickColor = new(0.5f, 1f, 0.55f);

    private readonly Dictionary<string, int> requested = new();
    private readonly Action<Block> onBlockHit;
    private readonly Action<Block> onBlockDropped;
    private readonly Action<MainBlock> onCarDeath;
    private readonly Action<Block, Transform> onItemPicked;
    private BlockEvents? events;

    public MatchEffects()
    {
        onBlockHit = OnBlockHit;
        onBlockDropped = OnBlockDropped;
        onCarDeath = OnCarDeath;
        onItemPicked = OnItemPicked;
    }

    /// <summary>How many times each effect was asked for (before cooldowns), by name.</summary>
    public IReadOnlyDictionary<string, int> Requested => requested;

    /// <summary>The live controller: a restart's new scene hands over to the one kept from the first scene.</summary>
    private ParticleEffectsController? Controller => ParticleEffectsController.InstanceIn(World) ?? (effects.Exists() ? effects : null);

    public void AddToReport(Report report)
    {
        var section = report.Section("effects");
        foreach (var (name, count) in requested)
        {
            section[name] = count;
        }

        section["playing"] = Controller?.PlayingCount ?? 0;
    }

    /// <summary>Plays a named effect at a point (subject to its cooldown) and counts the request.</summary>
    public void Play(string name, Color color, Vector3 point)
    {
        requested[name] = requested.GetValueOrDefault(name) + 1;
        Controller?.CreateParticleInPoint(name, color, point);
    }

    protected override void OnEnable()
    {
        events = BlockEvents.Of(World);
        events.BlockHit += onBlockHit;
        events.BlockDropped += onBlockDropped;
        events.CarDeath += onCarDeath;
        events.ItemPicked += onItemPicked;
    }

    protected override void OnDisable()
    {
        if (events is null)
        {
            return;
        }

        events.BlockHit -= onBlockHit;
        events.BlockDropped -= onBlockDropped;
        events.CarDeath -= onCarDeath;
        events.ItemPicked -= onItemPicked;
        events = null;
    }

    private void OnBlockHit(Block block) => Play(EffectNames.DrillHit, SparkColor, block.Transform.Position);

    private void OnBlockDropped(Block block) =>
        Play(EffectNames.BlockKnockedOff, block.MeshRenderer?.BodyColor ?? Color.Clear, block.Transform.Position);

    private void OnCarDeath(MainBlock mainBlock)
    {
        var car = mainBlock.GetComponentInParent<Car>(includeInactive: true);
        var color = car is not null && car.carColor.A > 0f ? car.carColor : Color.Clear;
        Play(EffectNames.CarDeath, color, mainBlock.Transform.Position);
    }

    private void OnItemPicked(Block block, Transform target) => Play(EffectNames.PickUp, PickColor, block.Transform.Position);
}
