using System.Numerics;
using Addons.Modules.InputModules.InputDirectionTracker;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Input;

public sealed class InputDirectionTrackerTests
{
    private readonly World world = TestWorld.Create();
    private readonly InputDirectionTracker tracker;
    private readonly InputDirectionTrackerSettings settings = new() { touchTravelDistInchesToUpdateDirection = 0.04f };
    private readonly List<Vector2> heard = new();

    public InputDirectionTrackerTests()
    {
        world.Screen.Dpi = 100f;
        tracker = world.CreateObject("tracker").AddComponent<InputDirectionTracker>();
        tracker.settings = settings;
        tracker.InputDirectionChanged += heard.Add;
    }

    [Fact]
    public void KeyPointsComeEverySquareRootOfTheThresholdAndJitterInsideItChangesNothing()
    {
        Press(100, 100);
        Move(110, 100);   // 0.1 inch: 0.01 square inches, below 0.04
        Move(119, 104);
        Assert.Null(tracker.FingerMoveDirection);
        Assert.Empty(heard);

        Move(120, 100);   // 0.2 inch from the press: the first direction points from the press here
        Assert.Equal(new Vector2(1f, 0f), tracker.FingerMoveDirection);
        Move(125, 110);   // wandering within the threshold keeps it
        Assert.Equal(new Vector2(1f, 0f), tracker.FingerMoveDirection);

        Move(120, 120);   // 0.2 inch up from the last key point
        Assert.Equal(new Vector2(0f, 1f), tracker.FingerMoveDirection);
        Assert.Equal(new[] { new Vector2(1f, 0f), new Vector2(0f, 1f) }, heard);

        Release();
        Assert.Null(tracker.FingerMoveDirection);
        Assert.Equal(2, heard.Count);

        // A new press starts afresh: no direction until the finger travels from the new press point.
        Press(300, 300);
        Move(300, 290);
        Assert.Null(tracker.FingerMoveDirection);
        Move(300, 280);
        Assert.Equal(new Vector2(0f, -1f), tracker.FingerMoveDirection);
    }

    [Fact]
    public void APressAtTheCornerPixelCountsAsUnsetSoOnlyTheSecondKeyPointGivesADirection()
    {
        Press(0, 0);
        Move(20, 0);
        Assert.Null(tracker.FingerMoveDirection);
        Move(20, 20);
        Assert.Equal(new Vector2(0f, 1f), tracker.FingerMoveDirection);
    }

    [Fact]
    public void WithAZeroThresholdAStillFingerKeepsTheLastDirectionWithoutNewEvents()
    {
        settings.touchTravelDistInchesToUpdateDirection = 0f;
        Press(50, 50);
        Move(51, 50);
        Assert.Equal(new Vector2(1f, 0f), tracker.FingerMoveDirection);
        Move(51, 50);
        Move(51, 50);
        Assert.Single(heard);
        Assert.Equal(new Vector2(1f, 0f), tracker.FingerMoveDirection);
    }

    private void Press(float x, float y)
    {
        world.Input.QueuePointerPosition(new Vector2(x, y));
        world.Input.QueuePointerDown();
        world.RunFrames(1);
    }

    private void Move(float x, float y)
    {
        world.Input.QueuePointerPosition(new Vector2(x, y));
        world.RunFrames(1);
    }

    private void Release()
    {
        world.Input.QueuePointerUp();
        world.RunFrames(1);
    }
}
