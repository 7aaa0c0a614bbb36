using BlockArena.Blocks;
using BlockArena.Cars;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Cars;

public class CarTests
{
    private readonly World world = TestWorld.Create();
    private readonly TestCar car;
    private readonly Collider drill;
    private readonly List<(string Nickname, int Score)> scores = new();

    public CarTests()
    {
        var stage = new Staging(world);
        car = stage.Add<TestCar>("car");
        car.carSettings = new CarSettings { moveSpeed = 2f };
        car.nickname = "Bot";
        var boer = stage.Object("boer", car.Transform);
        drill = boer.AddComponent<BoxCollider>();
        drill.Enabled = false;
        car.boer = boer;
        stage.Go();
        car.ScoreChanged += (name, score, _) => scores.Add((name, score));
    }

    [Theory]
    [InlineData(4, 4, 2f)]
    [InlineData(1, 1, 0.5f)]
    [InlineData(-1, 0, 0f)]
    public void SpeedComesFromTheWheelsAndTheCountNeverGoesNegative(int wheels, int stored, float speed)
    {
        car.WheelsCount = wheels;
        Assert.Equal((stored, speed), (car.WheelsCount, car.Speed));
    }

    [Fact]
    public void TheDrillWorksFromTenPointsWithAWheelAndOnlyThresholdsSwitchIt()
    {
        car.Score = 10;
        Assert.False(drill.Enabled);
        car.WheelsCount = 1;
        Assert.True(drill.Enabled);
        car.Score = 9;
        Assert.False(drill.Enabled);
        car.Score = 10;
        Assert.True(drill.Enabled);
        car.WheelsCount = 0;
        Assert.False(drill.Enabled);

        // A colliders switched by hand stays as it is while no threshold is crossed.
        drill.Enabled = true;
        car.Score = 14;
        Assert.True(drill.Enabled);
    }

    [Fact]
    public void TheFirstScoreWriteOfABuiltCarCanSwitchTheDrillOn()
    {
        car.WheelsCount = 4;
        car.Score = 16;
        Assert.True(drill.Enabled);
    }

    [Fact]
    public void EveryScoreWriteIsAnnouncedAndScoreIsUnbounded()
    {
        car.Score = 3;
        car.Score = 3;
        var block = world.CreateObject("block").AddComponent<Block>();
        for (var i = 0; i < 5; i++)
        {
            car.OnBlockHit(block, isWheel: false);
        }

        Assert.Equal(new[] { ("Bot", 3), ("Bot", 3), ("Bot", 2), ("Bot", 1), ("Bot", 0), ("Bot", -1), ("Bot", -2) }, scores);
    }

    [Fact]
    public void AHitOfABlockThatIsGoneCostsNothing()
    {
        var block = world.CreateObject("block").AddComponent<Block>();
        world.Destroy(block.SceneObject);
        world.RunFrames(1);
        car.OnBlockHit(block, isWheel: true);
        car.OnBlockHit(null, isWheel: false);
        Assert.Empty(scores);
    }

    [Theory]
    [InlineData("PickableBlock", ItemType.Block)]
    [InlineData("PickableWheel", ItemType.Wheel)]
    public void TouchingALooseItemAnnouncesItBeforeTheScoreRises(string tag, ItemType type)
    {
        car.Score = 5;
        var item = world.CreateObject("item");
        item.Tag = tag;
        var block = item.AddComponent<Block>();
        var collider = item.AddComponent<BoxCollider>();
        (Block? Block, ItemType Type, int ScoreSeen)? added = null;
        car.ItemAdded += (b, t, grow) => added = (b, t, car.Score);

        car.Touch(collider);
        Assert.Equal((block, type, 5), added);
        Assert.Equal((6, 0), (car.Score, car.WheelsCount));
    }

    [Fact]
    public void OtherTagsArePickedByNobody()
    {
        var other = world.CreateObject("other");
        other.Tag = "Block";
        car.Touch(other.AddComponent<BoxCollider>());
        Assert.Empty(scores);
    }

    [Fact]
    public void DeathIsAnnouncedWhileTheCarStillExistsAndTheObjectGoesAtTheEndOfTheFrame()
    {
        var existedAtDeath = false;
        car.Death += () => existedAtDeath = car.Exists();
        car.OnDeath();
        Assert.True(existedAtDeath);
        world.RunFrames(1);
        Assert.False(car.Exists());
    }

    [Fact]
    public void TheGrowthStepReachesMaxScaleInBlocksToReachSteps()
    {
        Assert.Equal(0.1f, car.ScaleStep, 5);
    }

    private sealed class TestCar : Car
    {
        public void Touch(Collider other) => OnTriggerEnter(other);
    }
}
