using Engine;

namespace BlockArena.Content;

/// <summary>The bot palette and the loose items of a match's start.</summary>
internal static class BlockDesign
{
    /// <summary>
    /// Twelve bot colours that read well on the green field and against each other; none is the player's blue,
    /// the field's green, the wheels' charcoal or the loose items' off-white.
    /// </summary>
    public static readonly Color[] Palette =
    [
        new(0.92f, 0.26f, 0.24f), // red
        new(1.00f, 0.55f, 0.10f), // orange
        new(0.98f, 0.85f, 0.20f), // yellow
        new(0.60f, 0.35f, 0.90f), // purple
        new(1.00f, 0.50f, 0.72f), // pink
        new(0.10f, 0.72f, 0.76f), // teal
        new(0.58f, 0.36f, 0.20f), // brown
        new(0.86f, 0.20f, 0.76f), // magenta
        new(0.68f, 0.92f, 0.20f), // lime
        new(0.80f, 0.64f, 1.00f), // lavender
        new(0.84f, 0.18f, 0.36f), // raspberry
        new(0.86f, 0.76f, 0.56f), // sand
    ];

    public const int LooseBlocks = 60;
    public const int LooseWheels = 8;

    /// <summary>Items lie inside this half size (the field's, less a margin by the border).</summary>
    public const float LooseHalfSize = ArenaDesign.HalfSize - 4f;

    public const float CarClearance = 7f;
}
