/*
 * Checks how MeshRenderer handles shared and own materials, when it is listed in its world's
 * RenderRegistry, and how its LocalToWorld matrix is built. Slot 0 of the material array supplies
 * BodyColor and slot 1 supplies OutlineColor. The tests use the two materials below as the shared
 * pair, and compare by reference to tell a shared material from a copy. Frames are run only where
 * a destruction has to take effect.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshRendererTests
{
    private readonly World world = new();
    private readonly Material body = new("Body") { MainColor = Color.Red };
    private readonly Material outline = new("Outline") { MainColor = new Color(0.33f, 0f, 0f) };

    [Fact]
    public void SharedMaterialsAreCopiedInAndOutSoCallersCannotAliasTheArray()
    {
        var r = world.CreateObject("Block").AddComponent<MeshRenderer>();
        var given = new Material?[] { body, outline };
        r.SharedMaterials = given;

        // The array handed in and the array read back are both altered. If the setter kept its
        // argument, slot 0 would now be the outline; if the getter gave out its own array, slot 1
        // would be the body.
        given[0] = outline;
        var read = r.SharedMaterials;
        read[1] = body;

        Assert.Same(body, r.GetSharedMaterial(0));
        Assert.Same(outline, r.GetSharedMaterial(1));
        Assert.Equal(Color.Red, r.BodyColor);
        Assert.Equal(outline.MainColor, r.OutlineColor);
    }

    [Fact]
    public void OwnMaterialsAreMadeOnceAndLeaveTheSharedOnesAlone()
    {
        var a = world.CreateObject("A").AddComponent<MeshRenderer>();
        var b = world.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterials = [body, outline];
        b.SharedMaterials = [body, outline];

        // Reading Material replaces the shared material in slot 0 with a copy owned by this
        // renderer, so the blue reaches neither the shared body nor renderer b. Later reads return
        // the same copy, also through Materials[0].
        var own = a.Material!;
        own.MainColor = Color.Blue;

        Assert.NotSame(body, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.Materials[0]);
        Assert.Equal(Color.Red, body.MainColor);
        Assert.Equal(Color.Red, b.BodyColor);
        Assert.Equal(Color.Blue, a.BodyColor);

        // Handing shared materials back drops the own copies; the next request makes fresh ones.
        a.SharedMaterials = [body, outline];
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void CopiesOfATemplateShareItsMaterialsUntilTheyAskForTheirOwn()
    {
        var template = world.CreateTemplate("Block");
        var r = template.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        r.SharedMaterials = [body, outline];

        // Instantiate takes a component of the template and returns the matching component on the
        // new object.
        var first = world.Instantiate(r, Vector3.Zero, Quaternion.Identity);
        var second = world.Instantiate(r, Vector3.One, Quaternion.Identity);
        Assert.Equal(MeshKind.Sphere, first.Mesh);
        Assert.Same(body, first.GetSharedMaterial(0));

        first.Material!.MainColor = Color.Green;
        Assert.Equal(Color.Red, second.BodyColor);
        Assert.Equal(Color.Red, r.BodyColor);

        // Replacing a slot is a change to this renderer's own array, so the second copy keeps its
        // outline even though both came from one template.
        first.SetSharedMaterial(1, body);
        Assert.Same(outline, second.GetSharedMaterial(1));
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreRegistered()
    {
        var registry = RenderRegistry.For(world);
        var o = world.CreateObject("Block");
        var r = o.AddComponent<MeshRenderer>();
        var other = world.CreateObject("Other").AddComponent<MeshRenderer>();
        Assert.Equal(2, registry.MeshRenderers.Length);

        r.Enabled = false;
        Assert.Equal([other], registry.MeshRenderers.ToArray());
        r.Enabled = true;
        o.SetActive(false);
        Assert.Equal([other], registry.MeshRenderers.ToArray());
        o.SetActive(true);
        Assert.Equal(2, registry.MeshRenderers.Length);

        // Destroy only marks the object; the frame that follows carries it out and takes the
        // renderer off the registry.
        world.Destroy(other.SceneObject);
        world.RunFrame(0.016f);
        Assert.Equal([r], registry.MeshRenderers.ToArray());
    }

    [Fact]
    public void LocalToWorldFollowsTheTransformAndItsParents()
    {
        var parent = world.CreateObject("Car");
        var child = world.CreateObject("Block", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var r = child.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(1f, 0f, 0f), r.LocalToWorld.Translation);

        // A parent turned a quarter to the right carries the child from +x to -z; the child's x axis keeps its scale.
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var m = r.LocalToWorld;
        // The parent's turn takes the local offset (1, 0, 0) to (0, 0, -1), and its position then
        // adds 5 to y.
        AssertClose(new Vector3(0f, 5f, -1f), m.Translation);
        AssertClose(new Vector3(0f, 0f, -2f), Vector3.TransformNormal(Vector3.UnitX, m));
    }

    /// <summary>
    /// Compares by distance because the float sine and cosine of a quarter turn leave tiny
    /// remainders where exact zeros are expected.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
