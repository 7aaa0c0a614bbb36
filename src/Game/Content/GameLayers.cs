namespace BlockArena.Content;

/// <summary>The scene's layers: cars, loose blocks, drills, the layer of a dead car's drill, the cars' wall guards and
/// the bots' sight.</summary>
internal static class GameLayers
{
    public const int Default = 0;
    public const int Cars = 8;
    public const int LooseBlocks = 9;
    public const int Drills = 10;
    public const int NotUsable = 11;
    public const int WallGuard = 12;

    /// <summary>The bots' detection areas: they see car bodies and nothing else.</summary>
    public const int Senses = 13;

    /// <summary>
    /// The trigger at a car's root: it picks up loose blocks and wheels, and it is the one part of a car that
    /// the bots' senses see (a car's cubes stay on <see cref="Cars"/>).
    /// </summary>
    public const int CarRoots = 14;

    public const string CarsName = "Cars";
    public const string LooseBlocksName = "LooseBlocks";
    public const string DrillsName = "Drills";
    public const string NotUsableName = "NotUsable";
    public const string WallGuardName = "WallGuard";
    public const string SensesName = "Senses";
    public const string CarRootsName = "CarRoots";
}
