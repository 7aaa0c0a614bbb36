namespace BlockArena.Content.Effects;

/// <summary>Names of the game's particle effects (their templates' names) and their cooldowns in seconds.</summary>
public static class EffectNames
{
    public const string DrillHit = "DrillHit";
    public const string BlockKnockedOff = "BlockKnockedOff";
    public const string CarDeath = "CarDeath";
    public const string PickUp = "PickUp";
    public const string Confetti = "Confetti";

    /// <summary>Sparks at most every 0.08 s: a drill grinding through a car would otherwise fill the screen.</summary>
    public const float DrillHitCooldown = 0.08f;

    public const float BlockKnockedOffCooldown = 0.05f;

    /// <summary>Deaths are rare and each one deserves its own burst.</summary>
    public const float CarDeathCooldown = 0f;

    public const float PickUpCooldown = 0.1f;

    public const float ConfettiCooldown = 0f;
}
