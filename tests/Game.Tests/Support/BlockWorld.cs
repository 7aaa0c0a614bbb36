using System.Numerics;
using Appearance;
using BlockArena.Blocks;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Support;

/// <summary>A car driver that never drives: fights in fixtures are staged by placing cars, not by steering.</summary>
public sealed class StandingCar : Car
{
}

/// <summary>
/// A world with the game's layers and collision matrix, a field, a palette, and cars made by the one car
/// builder or built by hand on the block grid (for the graph's small shapes). Steps frames with 1/60 s.
/// </summary>
internal sealed class BlockWorld : IDisposable
{
    public static readonly Color[] Palette = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.8f, 0.3f), new(0.6f, 0.3f, 0.9f)];

    private int carCount;

    public BlockWorld(int seed = 3)
    {
        World = new World(seed);
        World.Log.WriteToConsole = false;
        World.Log.StartCapture();
        World.Scenes.Register("Blocks", w =>
        {
            w.Time.FixedDeltaTime = 1f / 60f;
            GameCollisions.Apply(w);
            var field = w.CreateObject("Plane");
            field.Tag = GameTags.Plane;
            field.Transform.Position = new Vector3(0f, -5f, 0f);
            field.Transform.LocalScale = new Vector3(200f, 10f, 200f);
            field.AddComponent<BoxCollider>();
            var colours = w.CreateObject("Colours");
            colours.SetActive(false);
            var controller = colours.AddComponent<MaterialController>();
            controller.colors = [.. Palette];
            colours.SetActive(true);
        });
        World.Scenes.LoadSceneNow("Blocks");
        BlockTemplate = CarTemplateBuilder.BuildBlockTemplate(World);
        WheelTemplate = CarTemplateBuilder.BuildWheelTemplate(World);
        CarTemplate = CarTemplateBuilder.BuildCar<StandingCar>(World, "Car", BlockTemplate, WheelTemplate);
        PlayerTemplate = CarTemplateBuilder.BuildCar<Player>(World, "PlayerCar", BlockTemplate, WheelTemplate);
    }

    public World World { get; }

    public Transform BlockTemplate { get; }

    public Transform WheelTemplate { get; }

    public StandingCar CarTemplate { get; }

    public Player PlayerTemplate { get; }

    public BlockEvents Events => BlockEvents.Of(World);

    /// <summary>A copy of the builder's car at <paramref name="at"/> (on the field), turned by <paramref name="yawDegrees"/>, started.</summary>
    public T Spawn<T>(T template, Vector3 at, float yawDegrees = 0f) where T : Car
    {
        var car = World.Instantiate(template, new Vector3(at.X, Car.RideHeight, at.Z), Yaw(yawDegrees));
        car.nickname = $"car{++carCount}";
        World.RunFrames(1);
        return car;
    }

    public StandingCar Spawn(Vector3 at, float yawDegrees = 0f) => Spawn(CarTemplate, at, yawDegrees);

    /// <summary>
    /// A hand-made car: a main block at the origin of the car, body blocks and wheels at grid positions (local,
    /// one unit apart), built switched off and started like a scene's car.
    /// </summary>
    public Car Custom(Vector3 at, Vector3[] blocks, Vector3[]? wheels = null, bool player = false)
    {
        var paint = Paint.Of(World);
        var root = World.CreateObject($"custom{++carCount}");
        root.SetActive(false);
        root.Tag = GameTags.Car;
        root.Layer = GameLayers.Cars;
        root.Transform.Position = new Vector3(at.X, Car.RideHeight, at.Z);
        root.AddComponent<RigidBody>();
        Car car = player ? root.AddComponent<Player>() : root.AddComponent<StandingCar>();
        car.nickname = root.Name;
        var controller = root.AddComponent<BlockController>();
        var collect = root.AddComponent<CollectController>();
        collect.blockTemplate = BlockTemplate;
        collect.wheelTemplate = WheelTemplate;
        var main = Cube(paint, "MainBlock", root.Transform, Vector3.Zero, GameTags.MainBlock);
        main.AddComponent<MainBlock>().neighboursMask = 1 << GameLayers.Cars;
        collect.startBlocksParent = Container("StartBlocks", root.Transform);
        for (var i = 0; i < blocks.Length; i++)
        {
            AddBlock(Cube(paint, $"B{i}", collect.startBlocksParent, blocks[i], GameTags.Block), GameTags.PickableBlock);
        }

        collect.startWheelsParent = Container("StartWheels", root.Transform);
        foreach (var w in wheels ?? [])
        {
            var wheel = World.CreateObject("Wheel", collect.startWheelsParent);
            wheel.Tag = GameTags.Wheel;
            wheel.Layer = GameLayers.Cars;
            wheel.Transform.LocalPosition = w;
            paint.Renderer(wheel, MeshKind.Sphere, Color.Black);
            wheel.AddComponent<SphereCollider>().Radius = 0.5f;
            AddBlock(wheel, GameTags.PickableWheel);
        }

        collect.extraBlocksParent = Container("ExtraBlocks", root.Transform);
        collect.extraWheelsParent = Container("ExtraWheels", root.Transform);
        controller.boer = null;
        root.SetActive(true);
        World.RunFrames(1);
        return car;
    }

    /// <summary>A collectable item lying on the field at <paramref name="at"/> (x, z), as the loose items at a match's start.</summary>
    public Block Loose(Vector3 at, bool wheel = false)
    {
        var template = wheel ? WheelTemplate : BlockTemplate;
        var copy = World.Instantiate(template, new Vector3(at.X, 0.5f, at.Z), Quaternion.Identity).GetComponent<Block>()!;
        copy.LieLoose();
        return copy;
    }

    /// <summary>The block of a car at a local grid position.</summary>
    public static Block At(Car car, Vector3 local) =>
        car.GetComponentsInChildren<Block>().Single(b => Vector3.DistanceSquared(car.Transform.InverseTransformPoint(b.Transform.Position), local) < 1e-3f);

    public static BlockController Controller(Car car) => car.GetComponent<BlockController>()!;

    public static MainBlock MainOf(Car car) => car.GetComponentInChildren<MainBlock>()!;

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public void RunSeconds(float seconds) => World.RunFrames((int)MathF.Ceiling(seconds * 60f));

    public void Dispose() => World.GetPhysics().Dispose();

    private SceneObject Cube(Paint paint, string name, Transform parent, Vector3 at, string tag)
    {
        var o = World.CreateObject(name, parent);
        o.Tag = tag;
        o.Layer = GameLayers.Cars;
        o.Transform.LocalPosition = at;
        paint.Renderer(o, MeshKind.Cube, new Color(0.5f, 0.5f, 0.5f));
        o.AddComponent<BoxCollider>();
        return o;
    }

    private static void AddBlock(SceneObject o, string pickTag)
    {
        var b = o.AddComponent<Block>();
        b.pickupMask = 1 << GameLayers.LooseBlocks;
        b.pickTag = pickTag;
        b.neighboursMask = 1 << GameLayers.Cars;
    }

    private Transform Container(string name, Transform parent)
    {
        var o = World.CreateObject(name, parent);
        o.Layer = GameLayers.Cars;
        return o.Transform;
    }
}
