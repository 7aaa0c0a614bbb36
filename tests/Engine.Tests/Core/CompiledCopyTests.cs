using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>A type copied often gets a compiled copier; its copies are the same as those made by reflection.</summary>
public sealed class CompiledCopyTests
{
    private readonly World world = new();

    [Fact]
    public void CopiesMadeByTheCompiledCopierEqualThoseMadeByReflection()
    {
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("piece");
        var part = world.CreateObject("part", template.Transform);
        var values = template.AddComponent<ManyValues>();
        values.Flag = true;
        values.Count = 7;
        values.Speed = 2.5f;
        values.Place = new Vector3(1, 2, 3);
        values.Maybe = 4;
        values.Label = "piece";
        values.Inside = part.Transform;
        values.Outside = outside;
        values.Numbers = [1, 2, 3];
        values.Parts = [part.Transform, outside.Transform];

        var byReflection = world.Instantiate(template).GetComponent<ManyValues>()!;
        for (var i = 0; i < ObjectCopier.CopiesBeforeCompiling; i++)
        {
            world.Instantiate(template);
        }

        var waited = 0;
        while (ObjectCopier.FastCopierOf(typeof(ManyValues)) is null && waited++ < 500)
        {
            Thread.Sleep(10);
        }

        Assert.NotNull(ObjectCopier.FastCopierOf(typeof(ManyValues)));
        var compiled = world.Instantiate(template).GetComponent<ManyValues>()!;
        foreach (var c in new[] { byReflection, compiled })
        {
            Assert.True(c.Flag);
            Assert.Equal(7, c.Count);
            Assert.Equal(2.5f, c.Speed);
            Assert.Equal(new Vector3(1, 2, 3), c.Place);
            Assert.Equal(4, c.Maybe);
            Assert.Equal("piece", c.Label);
            Assert.Same(c.Transform.GetChild(0), c.Inside);
            Assert.Same(outside, c.Outside);
            Assert.Equal([1, 2, 3], c.Numbers!);
            Assert.NotSame(values.Numbers, c.Numbers);
            Assert.Equal([c.Transform.GetChild(0), outside.Transform], c.Parts);
        }
    }

    private sealed class ManyValues : Behaviour
    {
        public bool Flag;
        public int Count;
        public float Speed;
        public Vector3 Place;
        public int? Maybe;
        public string? Label;
        public Transform? Inside;
        public SceneObject? Outside;
        public int[]? Numbers;
        public List<Transform>? Parts;
    }
}
