using System.Collections;
using System.Numerics;
using System.Reflection;
using BlockArena.Blocks;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>
/// Slot copies are recycled: a block or wheel that has been in play (on a car, knocked off, picked up, in
/// flight) and destroyed comes back as a later copy. It must then be the same as a copy just made, field by field.
/// </summary>
public sealed class RecycledCopyTests : IDisposable
{
    private readonly BlockWorld blocks = new();

    private World World => blocks.World;

    public void Dispose() => blocks.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABlockThatWasInPlayComesBackAsANewCopyWithNothingLeftOfItsLastUse(bool wheel)
    {
        var template = wheel ? blocks.WheelTemplate : blocks.BlockTemplate;
        var parent = World.CreateObject("Slots").Transform;

        // A life in play: switched on under a car-like parent, knocked off, tumbling with a body of its own, in flight, gone.
        var used = World.InstantiateRecycled(template, Vector3.Zero, Quaternion.Identity, parent, active: false);
        used.SceneObject.SetActive(true);
        World.RunFrames(2);
        used.GetComponent<Block>()!.Drop(Block.LooseForce);
        World.RunFrames(30);
        used.GetComponent<Block>()!.Pick(parent, [null, null]);
        World.RunFrames(80);
        Assert.False(used.Exists());

        World.RunFrames(3);
        var again = World.InstantiateRecycled(template, new Vector3(2f, 0f, 1f), Quaternion.Identity, parent, active: false);
        var fresh = World.Instantiate(template, new Vector3(2f, 0f, 1f), Quaternion.Identity, parent, active: false);
        Assert.Same(used, again);
        Assert.Equal(1, again.SceneObject.Incarnation);
        AssertAlike(fresh.SceneObject, again.SceneObject);

        again.SceneObject.SetActive(true);
        fresh.SceneObject.SetActive(true);
        World.RunFrames(2);
        AssertAlike(fresh.SceneObject, again.SceneObject);
    }

    [Fact]
    public void ABlockThatAnotherBlockStillListsWhenItIsDestroyedIsNeverMadeIntoANewOne()
    {
        var parent = World.CreateObject("Slots").Transform;
        var listed = World.InstantiateRecycled(blocks.BlockTemplate, Vector3.Zero, Quaternion.Identity, parent);
        var holder = World.InstantiateRecycled(blocks.BlockTemplate, new Vector3(5f, 0f, 0f), Quaternion.Identity, parent);
        World.RunFrames(2);

        // A car's death tells no neighbour, so a list may keep a block after it is gone, and acts on it.
        holder.GetComponent<Block>()!.UpdateNeighbours(listed.GetComponent<Block>()!);
        World.Destroy(listed.SceneObject);
        World.RunFrames(5);

        var next = World.InstantiateRecycled(blocks.BlockTemplate, Vector3.Zero, Quaternion.Identity, parent);
        Assert.NotSame(listed, next);
        Assert.Equal(0, World.RecycledCopiesKept);
    }

    /// <summary>Every field of every component equal, references into each object mapped to the other.</summary>
    private static void AssertAlike(SceneObject expected, SceneObject actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Tag, actual.Tag);
        Assert.Equal(expected.Layer, actual.Layer);
        Assert.Equal(expected.ActiveSelf, actual.ActiveSelf);
        Assert.Equal(expected.ActiveInHierarchy, actual.ActiveInHierarchy);
        Assert.Equal(expected.Components.Count, actual.Components.Count);
        for (var i = 0; i < expected.Components.Count; i++)
        {
            var e = expected.Components[i];
            var a = actual.Components[i];
            Assert.Equal(e.GetType(), a.GetType());
            for (var t = e.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.Name.Contains("InstanceId", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    var what = $"{t.Name}.{f.Name}";
                    if (f.FieldType == typeof(int) && (f.Name.Contains("Slot", StringComparison.Ordinal) || f.Name.Contains("Index", StringComparison.Ordinal)))
                    {
                        // A place in one of the world's lists: two objects never share one, both must be in or out.
                        Assert.True(((int)f.GetValue(e)! >= 0) == ((int)f.GetValue(a)! >= 0), $"{what}: {f.GetValue(e)} against {f.GetValue(a)}");
                        continue;
                    }

                    if (f.FieldType == typeof(ulong) && f.Name.Contains("shapeId", StringComparison.OrdinalIgnoreCase))
                    {
                        // A shape's id is its own: both must have a shape, or neither.
                        Assert.True(((ulong)f.GetValue(e)! == ulong.MaxValue) == ((ulong)f.GetValue(a)! == ulong.MaxValue), $"{what}: {f.GetValue(e)} against {f.GetValue(a)}");
                        continue;
                    }

                    AssertSameValue(expected, actual, what, f.GetValue(e), f.GetValue(a));
                }
            }
        }
    }

    private static void AssertSameValue(SceneObject expected, SceneObject actual, string what, object? e, object? a)
    {
        switch (e)
        {
            case null:
                Assert.True(a is null, $"{what}: expected nothing, found {a}");
                return;
            case string or ValueType:
                Assert.True(Equals(e, a), $"{what}: expected {e}, found {a}");
                return;
            case EngineObject eo:
                var mapped = Owns(expected, eo) ? Counterpart(expected, actual, eo) : eo;
                Assert.True(ReferenceEquals(mapped, a), $"{what}: expected {e}, found {a}");
                return;
            case Engine.World or PhysicsWorld or Delegate:
                Assert.True(a is not null && (e is Delegate || ReferenceEquals(e, a)), $"{what}: expected {e}, found {a}");
                return;
            case IEnumerable list when e is not Array || ((Array)e).Length < 64:
                var el = list.Cast<object?>().ToList();
                var al = ((IEnumerable)a!).Cast<object?>().ToList();
                Assert.True(el.Count == al.Count, $"{what}: expected {el.Count} entries, found {al.Count}");
                for (var i = 0; i < el.Count; i++)
                {
                    AssertSameValue(expected, actual, $"{what}[{i}]", el[i], al[i]);
                }

                return;
            default:
                // Shared assets and engine records (a material, the physics' record of a shape): both or neither.
                Assert.True(a is not null && a.GetType() == e.GetType(), $"{what}: expected a {e.GetType().Name}, found {a}");
                return;
        }
    }

    private static bool Owns(SceneObject o, EngineObject x) => x == o || (x is Component c && c.SceneObject == o);

    private static EngineObject Counterpart(SceneObject expected, SceneObject actual, EngineObject x)
    {
        if (x == expected)
        {
            return actual;
        }

        var i = 0;
        while (expected.Components[i] != x)
        {
            i++;
        }

        return actual.Components[i];
    }
}
