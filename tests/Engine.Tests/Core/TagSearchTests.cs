using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>The search by tag answers like a walk of the scenes filtered by tag would, through every kind of change.</summary>
public class TagSearchTests
{
    private readonly World world = new();

    [Fact]
    public void TheSearchFollowsTagsActivationCopiesAndDestruction()
    {
        var a = Tagged("a", "Item");
        var b = Tagged("b", "Item");
        var c = Tagged("c", "Item");
        var other = Tagged("other", "Car");
        var template = world.CreateTemplate("template");
        template.Tag = "Item";
        var parent = world.CreateObject("parent");
        var child = Tagged("child", "Item");
        child.Transform.SetParent(parent.Transform);

        Assert.Equal(["a", "b", "c", "child"], Names("Item"));
        Assert.Equal(["other"], Names("Car"));

        b.Tag = "Car";
        parent.SetActive(false);
        Assert.Equal(["a", "c"], Names("Item"));
        Assert.Equal(["other", "b"], Names("Car"));

        parent.SetActive(true);
        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.Name = "copy";
        world.Destroy(a);
        world.RunFrames(1);
        Assert.False(a.Exists());
        Assert.Equal(["c", "child", "copy"], Names("Item").Order());

        // The default tag is not listed; setting it (or null) takes an object out.
        c.Tag = null!;
        Assert.Equal(SceneObject.DefaultTag, c.Tag);
        Assert.Equal(["child", "copy"], Names("Item").Order());
        Assert.Empty(Names(SceneObject.DefaultTag));
        Assert.Equal(other, Assert.Single(Found("Car"), o => o.Name == "other"));
    }

    private SceneObject Tagged(string name, string tag)
    {
        var o = world.CreateObject(name);
        o.Tag = tag;
        return o;
    }

    private List<SceneObject> Found(string tag)
    {
        var found = new List<SceneObject>();
        world.FindObjectsWithTag(tag, found);
        return found;
    }

    private List<string> Names(string tag) => Found(tag).Select(o => o.Name).ToList();
}
