using BlockArena.Input;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Input;

public sealed class InputControllerTests : IDisposable
{
    private readonly World world = TestWorld.Create();
    private readonly List<string> heard = new();
    private readonly CurrentWorldScope current;

    // The class-wide events are those of the world current on the test's thread.
    public InputControllerTests()
    {
        current = world.MakeCurrent();
        world.CreateObject("input").AddComponent<InputController>();
    }

    public void Dispose() => current.Dispose();

    [Fact]
    public void EventsComeInTheirFixedOrderAndOnlyWhileTheGameOwnsThePointer()
    {
        Subscribe();
        world.RunFrames(1);
        Assert.Empty(heard);

        world.Input.QueuePointerDown();
        world.RunFrames(1);
        Assert.Equal(new[] { "held", "down" }, heard);

        heard.Clear();
        world.Input.QueuePointerUp();
        world.Input.QueuePointerDown();
        world.RunFrames(1);
        Assert.Equal(new[] { "held", "up", "down" }, heard);

        heard.Clear();
        world.Input.QueuePointerUp();
        world.RunFrames(1);
        var ui = new ClaimEveryPress();
        world.AddEarlySystem(ui);
        world.Input.QueuePointerDown();
        world.RunFrames(1);
        world.Input.QueuePointerUp();
        world.RunFrames(1);
        Assert.Equal(new[] { "up" }, heard);
    }

    [Fact]
    public void DestroyingTheControllerDropsEverySubscriber()
    {
        Subscribe();
        world.Scenes.LoadSceneNow(0);
        var fresh = new List<string>();
        world.CreateObject("input again").AddComponent<InputController>();
        InputController.LeftMouseButtonDown += () => fresh.Add("down");
        world.Input.QueuePointerDown();
        world.RunFrames(1);
        Assert.Empty(heard);
        Assert.Equal(new[] { "down" }, fresh);
    }

    /// <summary>Stands for a UI event system whose button is under every press.</summary>
    private sealed class ClaimEveryPress : IEarlyFrameSystem
    {
        public void EarlyUpdate(World w)
        {
            if (w.Input.PointerPressed)
            {
                w.Input.ClaimPointerForUi();
            }
        }
    }

    private void Subscribe()
    {
        InputController.LeftMouseButton += () => heard.Add("held");
        InputController.LeftMouseButtonUp += () => heard.Add("up");
        InputController.LeftMouseButtonDown += () => heard.Add("down");
    }
}
