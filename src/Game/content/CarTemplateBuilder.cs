using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace BlockArena.Content;

/// <summary>
/// Builds every car template from one body: a rigid body of mass 1 with the car's root trigger, the main block
/// with body blocks around it, four corner wheels, the drill at the front (colliders off) and the four slot
/// containers that the collectables read. Only the driver differs between the player's car and the bots', so
/// the driver's type is the one parameter.
/// </summary>
internal static class CarTemplateBuilder
{
    /// <summary>The player's car: the shared body driven by <see cref="Player"/>.</summary>
    public static Player BuildPlayerCar(World world, Transform blockTemplate, Transform wheelTemplate) =>
        BuildCar<Player>(world, "PlayerCar", blockTemplate, wheelTemplate);

    /// <summary>
    /// A car template named <paramref name="name"/> whose driver is a new <typeparamref name="TDriver"/> on the
    /// root, wired to the drill and given fresh car settings. Callers add driver-specific children afterwards.
    /// </summary>
    public static TDriver BuildCar<TDriver>(World world, string name, Transform blockTemplate, Transform wheelTemplate)
        where TDriver : Car, new()
    {
        var paint = Paint.Of(world);
        var root = world.CreateTemplate(name);
        root.Tag = GameTags.Car;
        root.Layer = GameLayers.Cars;
        root.AddComponent<RigidBody>().Mass = 1f;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = CarDesign.CarTriggerSize;
        trigger.IsTrigger = true;

        var driver = root.AddComponent<TDriver>();
        driver.carSettings = CarDesign.NewSettings();
        var blockController = root.AddComponent<BlockController>();
        var collect = root.AddComponent<CollectController>();
        collect.blockTemplate = blockTemplate;
        collect.wheelTemplate = wheelTemplate;

        var main = Cube(world, paint, "MainBlock", root.Transform, CarDesign.MainBlock, GameTags.MainBlock, CarDesign.MainBlockColor);
        main.AddComponent<MainBlock>();

        collect.startBlocksParent = Container(world, "StartBlocks", root.Transform);
        for (var i = 0; i < CarDesign.StartBlocks.Length; i++)
        {
            Cube(world, paint, $"Block{i}", collect.startBlocksParent, CarDesign.StartBlocks[i], GameTags.Block, CarDesign.BodyColor)
                .AddComponent<Block>();
        }

        collect.extraBlocksParent = Slots(world, "ExtraBlocks", root.Transform, CarDesign.ExtraBlocks);
        collect.startWheelsParent = Container(world, "StartWheels", root.Transform);
        for (var i = 0; i < CarDesign.StartWheels.Length; i++)
        {
            Wheel(world, paint, $"Wheel{i}", collect.startWheelsParent, CarDesign.StartWheels[i]);
        }

        collect.extraWheelsParent = Slots(world, "ExtraWheels", root.Transform, CarDesign.ExtraWheels);

        var drill = world.CreateObject("Boer", root.Transform);
        drill.Layer = GameLayers.Drills;
        drill.Transform.LocalPosition = CarDesign.DrillPosition;
        drill.Transform.LocalScale = CarDesign.DrillSize;
        paint.Renderer(drill, MeshKind.Sphere, CarDesign.DrillColor);
        var drillCollider = drill.AddComponent<BoxCollider>();
        drillCollider.IsTrigger = true;
        drillCollider.Enabled = false;
        blockController.boer = drill.AddComponent<Boer>();
        driver.boer = drill;
        return driver;
    }

    /// <summary>A loose body block as the collectables place it into a slot.</summary>
    public static Transform BuildBlockTemplate(World world)
    {
        var o = Cube(world, Paint.Of(world), "Block", null, Vector3.Zero, GameTags.Block, CarDesign.BodyColor);
        o.AddComponent<Block>();
        return o.Transform;
    }

    public static Transform BuildWheelTemplate(World world) =>
        Wheel(world, Paint.Of(world), "Wheel", null, Vector3.Zero).Transform;

    private static SceneObject Cube(World world, Paint paint, string name, Transform? parent, Vector3 at, string tag, Color color)
    {
        var o = parent is null ? world.CreateTemplate(name) : world.CreateObject(name, parent);
        o.Tag = tag;
        o.Layer = GameLayers.Cars;
        o.Transform.LocalPosition = at;
        paint.Renderer(o, MeshKind.Cube, color);
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }

    private static SceneObject Wheel(World world, Paint paint, string name, Transform? parent, Vector3 at)
    {
        var o = parent is null ? world.CreateTemplate(name) : world.CreateObject(name, parent);
        o.Tag = GameTags.Wheel;
        o.Layer = GameLayers.Cars;
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(CarDesign.WheelDiameter);
        paint.Renderer(o, MeshKind.Sphere, CarDesign.WheelColor);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        o.AddComponent<Block>();
        return o;
    }

    private static Transform Container(World world, string name, Transform parent)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = GameLayers.Cars;
        return o.Transform;
    }

    private static Transform Slots(World world, string name, Transform parent, Vector3[] positions)
    {
        var container = Container(world, name, parent);
        for (var i = 0; i < positions.Length; i++)
        {
            world.CreateObject($"Slot{i}", container).Transform.LocalPosition = positions[i];
        }

        return container;
    }
}
