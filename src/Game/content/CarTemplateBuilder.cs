using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace BlockArena.Content;

/// <summary>
/// Builds the player's car template: a rigid body of mass 1 with the car's root trigger, the main block with
/// body blocks around it, four corner wheels, the drill at the front (colliders off) and the four slot
/// containers that the collectables read.
/// </summary>
internal static class CarTemplateBuilder
{
    public static Player BuildPlayerCar(World world, Transform blockTemplate, Transform wheelTemplate)
    {
        var paint = Paint.Of(world);
        var root = world.CreateTemplate("PlayerCar");
        root.Tag = "Car";
        root.Layer = GameLayers.Cars;
        root.AddComponent<RigidBody>().Mass = 1f;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = CarDesign.CarTriggerSize;
        trigger.IsTrigger = true;

        var player = root.AddComponent<Player>();
        player.carSettings = CarDesign.NewSettings();
        var blockController = root.AddComponent<BlockController>();
        var collect = root.AddComponent<CollectController>();
        collect.blockTemplate = blockTemplate;
        collect.wheelTemplate = wheelTemplate;

        var main = Cube(world, paint, "MainBlock", root.Transform, CarDesign.MainBlock, "MainBlock", CarDesign.MainBlockColor);
        main.AddComponent<MainBlock>();

        collect.startBlocksParent = Container(world, "StartBlocks", root.Transform);
        for (var i = 0; i < CarDesign.StartBlocks.Length; i++)
        {
            Cube(world, paint, $"Block{i}", collect.startBlocksParent, CarDesign.StartBlocks[i], "Block", CarDesign.BodyColor)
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
        player.boer = drill;
        return player;
    }

    /// <summary>A loose body block as the collectables place it into a slot.</summary>
    public static Transform BuildBlockTemplate(World world)
    {
        var o = Cube(world, Paint.Of(world), "Block", null, Vector3.Zero, "Block", CarDesign.BodyColor);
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
        o.Tag = "Wheel";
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
