using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace BlockArena.Content;

/// <summary>
/// Builds every car template from one body: a rigid body of mass 1 with the car's root trigger, the main block
/// with body blocks around it, four corner wheels, the drill assembly at the front (its reach off) and the four slot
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
        root.Layer = GameLayers.CarRoots;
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
        main.AddComponent<MainBlock>().neighboursMask = CarBlocksMask;

        collect.startBlocksParent = Container(world, "StartBlocks", root.Transform);
        for (var i = 0; i < CarDesign.StartBlocks.Length; i++)
        {
            BlockParts(Cube(world, paint, $"Block{i}", collect.startBlocksParent, CarDesign.StartBlocks[i], GameTags.Block, CarDesign.BodyColor), GameTags.PickableBlock);
        }

        collect.extraBlocksParent = Slots(world, "ExtraBlocks", root.Transform, CarDesign.ExtraBlocks);
        collect.startWheelsParent = Container(world, "StartWheels", root.Transform);
        for (var i = 0; i < CarDesign.StartWheels.Length; i++)
        {
            Wheel(world, paint, $"Wheel{i}", collect.startWheelsParent, CarDesign.StartWheels[i]);
        }

        collect.extraWheelsParent = Slots(world, "ExtraWheels", root.Transform, CarDesign.ExtraWheels);

        WallGuard(world, root.Transform);
        var drill = Drill(world, paint, root.Transform);
        blockController.boer = drill;
        driver.boer = drill.SceneObject;
        return driver;
    }

    /// <summary>A loose body block as the collectables place it into a slot.</summary>
    public static Transform BuildBlockTemplate(World world)
    {
        var o = Cube(world, Paint.Of(world), "Block", null, Vector3.Zero, GameTags.Block, CarDesign.LooseColor);
        BlockParts(o, GameTags.PickableBlock);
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
        BlockParts(o, GameTags.PickableWheel);
        return o;
    }

    /// <summary>The layers a car's blocks, wheels and main block lie on: what a neighbour probe looks for.</summary>
    private const int CarBlocksMask = 1 << GameLayers.Cars;

    /// <summary>The one layer of loose items.</summary>
    private const int LooseMask = 1 << GameLayers.LooseBlocks;

    private static Block BlockParts(SceneObject o, string pickTag)
    {
        var block = o.AddComponent<Block>();
        block.pickupMask = LooseMask;
        block.pickTag = pickTag;
        block.neighboursMask = CarBlocksMask;
        return block;
    }

    /// <summary>
    /// The drill assembly in front of the nose: the assembly object (with a solid collider that only the fallen
    /// assembly uses, to rest on the field), the drill's own object with its trigger reach (off in the template;
    /// the car switches it) and the bit, three narrowing cubes that spin and glow while the drill works.
    /// </summary>
    private static Boer Drill(World world, Paint paint, Transform root)
    {
        var assembly = world.CreateObject("DrillAssembly", root);
        assembly.Layer = GameLayers.Drills;
        assembly.Transform.LocalPosition = CarDesign.DrillPosition;
        var rest = assembly.AddComponent<BoxCollider>();
        rest.Size = new Vector3(0.8f);
        rest.Enabled = false;

        var drill = world.CreateObject("Boer", assembly.Transform);
        drill.Layer = GameLayers.Drills;
        var reach = drill.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Center = CarDesign.DrillReachCenter;
        reach.Size = CarDesign.DrillReachSize;
        reach.Enabled = false;
        var boer = drill.AddComponent<Boer>();
        boer.restCollider = rest;

        var bit = world.CreateObject("Bit", assembly.Transform);
        bit.Layer = GameLayers.Drills;
        var spinner = bit.AddComponent<DrillSpinner>();
        spinner.drillCollider = reach;
        spinner.boer = boer;
        spinner.workingMaterials = paint.BodyAndOutline(CarDesign.DrillWorkingColor);
        spinner.idleMaterials = paint.BodyAndOutline(CarDesign.DrillIdleColor);
        for (var i = 0; i < CarDesign.DrillBit.Length; i++)
        {
            var (size, z) = CarDesign.DrillBit[i];
            var cube = world.CreateObject($"Bit{i}", bit.Transform);
            cube.Layer = GameLayers.Drills;
            cube.Transform.LocalPosition = new Vector3(0f, 0f, z);
            cube.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 8f);
            cube.Transform.LocalScale = new Vector3(size, size, 0.4f);
            paint.Renderer(cube, MeshKind.Cube, CarDesign.DrillIdleColor);
        }

        return boer;
    }

    /// <summary>
    /// A shape of the car's body around the drill bit, on a layer that meets only the walls and the field: the
    /// bit sticks out in front of the nose and would otherwise drive into a wall. It lives on the root, not in the
    /// drill assembly, so it goes with the car and never with a fallen drill.
    /// </summary>
    private static void WallGuard(World world, Transform root)
    {
        var guard = world.CreateObject("WallGuard", root);
        guard.Layer = GameLayers.WallGuard;
        var box = guard.AddComponent<BoxCollider>();
        box.Center = CarDesign.WallGuardCenter;
        box.Size = CarDesign.WallGuardSize;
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
