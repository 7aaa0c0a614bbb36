namespace BlockArena.Content;

/// <summary>
/// The tags the game compares to tell objects apart. Every comparison and assignment goes through these, so a
/// typo is a compile error rather than a car that silently never collects anything.
/// </summary>
internal static class GameTags
{
    /// <summary>A body block that belongs to a car.</summary>
    public const string Block = "Block";

    /// <summary>A wheel that belongs to a car.</summary>
    public const string Wheel = "Wheel";

    /// <summary>A car's main block, the anchor of its neighbour graph.</summary>
    public const string MainBlock = "MainBlock";

    /// <summary>A loose block lying on the field, ready to be collected.</summary>
    public const string PickableBlock = "PickableBlock";

    /// <summary>A loose wheel lying on the field, ready to be collected.</summary>
    public const string PickableWheel = "PickableWheel";

    /// <summary>The trigger collider at a car's root: what detection areas see.</summary>
    public const string Car = "Car";

    /// <summary>The play field.</summary>
    public const string Plane = "Plane";

    /// <summary>A block that has left its car or is in flight; a dead car's drill.</summary>
    public const string Untagged = Engine.SceneObject.DefaultTag;
}
