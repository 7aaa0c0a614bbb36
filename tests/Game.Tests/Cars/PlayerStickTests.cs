using System.Numerics;
using BlockArena.Cars;
using BlockArena.Input;
using BlockArena.Match;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Cars;

public sealed class PlayerStickTests
{
    private readonly World world = TestWorld.Create();
    private readonly Player player;
    private readonly RankingController ranking;

    public PlayerStickTests()
    {
        world.Screen.Dpi = 100f;
        var stage = new Staging(world);
        stage.Add<InputController>("input");
        ranking = stage.Add<RankingController>("ranking");
        player = stage.Add<Player>("player");
        player.rankingController = ranking;
        player.carSettings = new CarSettings { maxRotationMagnitude = 2f };
        stage.Go();
    }

    [Fact]
    public void APressAnchorsTheStickUnderTheFingerInInches()
    {
        Press(300, 400);
        Assert.Equal(new Vector2(3f, 4f), player.PrevDelta);
        Assert.Equal(Vector2.Zero, player.Steering);
    }

    [Fact]
    public void DraggingWithinTheRadiusSteersFromThePressPointAndFartherDragsTheAnchorAlong()
    {
        Press(100, 100);
        Move(100, 250);
        Assert.Equal(new Vector2(0f, 1.5f), player.Steering);
        Assert.Equal(new Vector2(1f, 1f), player.PrevDelta);

        Move(100, 600);
        Assert.Equal(new Vector2(1f, 4f), player.PrevDelta);
        Assert.Equal(2f, player.Steering.Length(), 4);

        // Back past the anchor: the direction flips as soon as the finger has passed it.
        Move(100, 350);
        Assert.True(player.Steering.Y < 0f);
    }

    [Fact]
    public void LiftingTheFingerKeepsTheLastSteering()
    {
        Press(100, 100);
        Move(250, 100);
        world.Input.QueuePointerUp();
        world.Input.QueuePointerPosition(new Vector2(0, 0));
        world.RunFrames(3);
        Assert.Equal(new Vector2(1.5f, 0f), player.Steering);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(160f)]
    [InlineData(420f)]
    public void TheSameFingerMovementSteersTheSameAtAnyDensity(float dpi)
    {
        // A world of its own, so the car reads this density when it is created.
        var dense = TestWorld.Create();
        dense.Screen.Dpi = dpi;
        var stage = new Staging(dense);
        stage.Add<InputController>("input");
        var car = stage.Add<Player>("player");
        car.carSettings = new CarSettings { maxRotationMagnitude = 2f };
        stage.Go();

        // Press one inch from the corner, then pull one and a half inches to the right.
        dense.Input.QueuePointerPosition(new Vector2(dpi, dpi));
        dense.Input.QueuePointerDown();
        dense.RunFrames(1);
        dense.Input.QueuePointerPosition(new Vector2(2.5f * dpi, dpi));
        dense.RunFrames(1);

        Assert.Equal(new Vector2(1f, 1f), car.PrevDelta);
        Assert.Equal(1.5f, car.Steering.X, 4);
        Assert.Equal(0f, car.Steering.Y, 4);
    }

    [Fact]
    public void WithARadiusOfZeroTheAnchorAlwaysSitsUnderTheFinger()
    {
        player.carSettings!.maxRotationMagnitude = 0f;
        Press(100, 100);
        Move(400, 700);
        Assert.Equal(Vector2.Zero, player.Steering);
    }

    [Fact]
    public void KeysPullTheStickFullyTheirWayAndReleaseKeepsIt()
    {
        player.SteerTowards(new Vector2(-1f, 0f));
        Assert.Equal(new Vector2(-2f, 0f), player.Steering);
        player.SteerTowards(Vector2.Zero);
        Assert.Equal(new Vector2(-2f, 0f), player.Steering);
    }

    [Fact]
    public void ScoreDifferencesAreAnnouncedBeforeTheScoreChanges()
    {
        player.Score = 5;
        (int Delta, int Seen)? heard = null;
        player.PlayerScoreChanged += d => heard = (d, player.Score);
        player.Score = 6;
        Assert.Equal((1, 5), heard);
        Assert.Equal(6, ranking.Ranks.Single(r => r.Nickname == "Player").Score);
    }

    [Fact]
    public void ADestroyedPlayerStopsListeningToTheFinger()
    {
        world.Destroy(player.SceneObject);
        world.RunFrames(1);
        Press(100, 100);
        Assert.Equal(Vector2.Zero, player.PrevDelta);
    }

    [Fact]
    public void TheDrawnStickFollowsTheCarsStickWhileTheFingerIsDownInAMatch()
    {
        var view = world.CreateObject("stick").AddComponent<StickView>();
        view.player = player;
        view.ring = world.CreateObject("ring").AddComponent<Engine.UI.UiRect>();
        view.knob = world.CreateObject("knob").AddComponent<Engine.UI.UiRect>();

        Press(100, 100);
        Assert.False(view.IsShown); // the match has not started
        world.Input.QueuePointerUp();
        world.RunFrames(1);

        player.OnStartGame();
        Press(100, 100);
        Move(100, 600); // past the 2-inch reach: the anchor is dragged to 200 px behind the finger
        Assert.True(view.IsShown);
        Assert.Equal(new Vector2(100f, 400f), view.ring.AnchoredPosition);
        Assert.Equal(new Vector2(400f), view.ring.SizeDelta);
        Assert.Equal(new Vector2(100f, 600f), view.knob.AnchoredPosition);

        world.Input.QueuePointerUp();
        world.RunFrames(1);
        Assert.False(view.IsShown);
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
}
