using System.Numerics;
using BlockArena.Cars;
using Engine;
using Engine.Physics;

namespace BlockArena.Settings;

/// <summary>
/// Puts a difficulty's factors on the bots: on their shared settings asset (every bot, also those already on
/// the field, drives by it at once) and on the sight sphere of the bot template and of every bot alive now. The
/// designed values are taken the first time, so switching back and forth always starts from them.
/// </summary>
public sealed class BotDifficulty
{
    private readonly BotCarSettings settings;
    private readonly SphereCollider? templateSight;
    private readonly float moveSpeed;
    private readonly float maxMagnitude;
    private readonly float rotationSpeed;
    private readonly Vector2 chaseTime;
    private readonly float sightRadius;
    private readonly List<DetectArea> areas = new();

    /// <summary>Takes the designed values of the bot template as the template now has them.</summary>
    public BotDifficulty(Bot template)
    {
        ArgumentNullException.ThrowIfNull(template);
        settings = template.carSettings as BotCarSettings ?? throw new ArgumentException("The bot template has no bot settings.", nameof(template));
        moveSpeed = settings.moveSpeed;
        maxMagnitude = settings.maxMagnitude;
        rotationSpeed = settings.rotationSpeed;
        chaseTime = settings.chaseTime;
        templateSight = template.GetComponentInChildren<DetectArea>(includeInactive: true)?.GetComponent<SphereCollider>();
        sightRadius = templateSight?.Radius ?? 0f;
    }

    public BotTuning Current { get; private set; } = BotTuning.Designed;

    public void Apply(World world, BotTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(world);
        Current = tuning;
        settings.moveSpeed = moveSpeed * tuning.Speed;
        settings.maxMagnitude = maxMagnitude * tuning.Speed;
        settings.rotationSpeed = rotationSpeed * tuning.Turning;
        settings.chaseTime = chaseTime * tuning.Chase;
        if (templateSight is null)
        {
            return;
        }

        var radius = sightRadius * tuning.Sight;
        templateSight.Radius = radius;
        world.FindObjectsOfType(areas, includeInactive: true);
        foreach (var area in areas)
        {
            if (area.GetComponent<SphereCollider>() is { } sphere && area.Transform.Parent?.GetComponent<Bot>() is { } bot
                && bot.carSettings == settings)
            {
                sphere.Radius = radius;
            }
        }
    }
}
