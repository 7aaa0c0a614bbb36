using BlockArena.Blocks;
using Engine;

namespace Game.Tests.Blocks;

public sealed class KeptHandlersTests
{
    private sealed class First;

    private sealed class Second;

    /// <summary>A bot keeps its own handlers and, as a car, its growth request: neither may push the other out.</summary>
    [Fact]
    public void AComponentKeepsEachKindOfHandlersBesideTheOthers()
    {
        var world = new World(0);
        var kept = KeptHandlers.Of(world);
        var owner = world.CreateObject("owner").AddComponent<Boer>();
        var other = world.CreateObject("other").AddComponent<Boer>();

        var first = kept.For<First>(owner);
        var second = kept.For<Second>(owner);

        Assert.Same(first, kept.For<First>(owner));
        Assert.Same(second, kept.For<Second>(owner));
        Assert.NotSame(first, kept.For<First>(other));
    }
}
