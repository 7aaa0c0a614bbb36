using System.Numerics;
using BlockArena.Cars;
using BlockArena.Input;
using Engine;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Input;

public sealed class DragAndKeysTests : IDisposable
{
    private readonly World world = TestWorld.Create();
    private readonly CurrentWorldScope current;

    // The class-wide events are those of the world current on the test's thread.
    public DragAndKeysTests() => current = world.MakeCurrent();

    public void Dispose() => current.Dispose();

    [Fact]
    public void DragsCarryTheMovementDeltaAndDestructionDropsTheSubscribers()
    {
        var handler = world.CreateObject("drag").AddComponent<DragHandler>();
        var heard = new List<(string, Vector2)>();
        DragHandler.DragBegin += d => heard.Add(("begin", d));
        DragHandler.DragMove += d => heard.Add(("move", d));
        DragHandler.DragEnd += d => heard.Add(("end", d));
        IDragHandler asUi = handler;
        var data = new PointerEventData();
        asUi.OnBeginDrag(data);
        asUi.OnDrag(data);
        asUi.OnEndDrag(data);
        Assert.Equal(new[] { "begin", "move", "end" }, heard.Select(h => h.Item1));
        Assert.All(heard, h => Assert.Equal(data.Delta, h.Item2));

        world.Destroy(handler.SceneObject);
        world.RunFrames(1);
        heard.Clear();
        asUi.OnDrag(data);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    public void SteerKeysPullTheStickTheirWay(Key key, float x, float y)
    {
        var stage = new Staging(world);
        var player = stage.Add<Player>("player");
        player.carSettings = new CarSettings { maxRotationMagnitude = 3f };
        stage.Add<KeyboardSteering>("keys").player = player;
        stage.Go();

        world.Input.QueueKey(key, down: true);
        world.RunFrames(1);
        Assert.Equal(new Vector2(x, y) * 3f, player.Steering);
        world.Input.QueueKey(key, down: false);
        world.RunFrames(1);
        Assert.Equal(new Vector2(x, y) * 3f, player.Steering);
    }
}
