using App.Io;
using Engine.Physics;

namespace App;

/// <summary>
/// <c>--physics-threads auto|single|multi</c>: how physics steps use the cores. Auto (the engine's own choice by
/// how much is awake) unless given; a batch simulation runs its matches single-threaded, since its matches
/// already fill the cores side by side.
/// </summary>
public static class PhysicsThreadsOption
{
    public const string Single = "single";

    public static PhysicsThreading Parse(string text) => text switch
    {
        "auto" => PhysicsThreading.Auto,
        Single => PhysicsThreading.SingleThreaded,
        "multi" => PhysicsThreading.MultiThreaded,
        _ => throw new UsageException($"option --physics-threads takes auto, single or multi, not {EchoText.Quote(text)}"),
    };
}
