using System.Collections;
using System.Reflection;
using Engine;
using Engine.Physics;

namespace Game.Tests.Support;

/// <summary>
/// Asserts that two object trees are the same field by field: every field of every component of every object
/// (the engine's own included), references into one tree pointing at the matching object of the other. A recycled
/// object must be in every state a new one is in; the trees may live in two worlds that played the same run.
/// </summary>
internal static class AlikeObjects
{
    public static void AssertAlike(SceneObject expected, SceneObject actual)
    {
        var e = Flatten(expected);
        var a = Flatten(actual);
        Assert.Equal(e.Select(o => o.Name), a.Select(o => o.Name));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < e.Count; i++)
        {
            map[e[i]] = a[i];
            Assert.True(e[i].Components.Count == a[i].Components.Count, $"{e[i].Name}: {e[i].Components.Count} components against {a[i].Components.Count}");
            for (var k = 0; k < e[i].Components.Count; k++)
            {
                map[e[i].Components[k]] = a[i].Components[k];
            }
        }

        for (var i = 0; i < e.Count; i++)
        {
            var where = e[i].Name;
            Assert.Equal(e[i].Tag, a[i].Tag);
            Assert.True(e[i].Layer == a[i].Layer, $"{where}: layer {e[i].Layer} against {a[i].Layer}");
            Assert.True(e[i].ActiveSelf == a[i].ActiveSelf, $"{where}: active {e[i].ActiveSelf} against {a[i].ActiveSelf}");
            Assert.True(e[i].ActiveInHierarchy == a[i].ActiveInHierarchy, $"{where}: active in the hierarchy {e[i].ActiveInHierarchy} against {a[i].ActiveInHierarchy}");
            for (var k = 0; k < e[i].Components.Count; k++)
            {
                var ec = e[i].Components[k];
                var ac = a[i].Components[k];
                Assert.Equal(ec.GetType(), ac.GetType());
                for (var t = ec.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (f.Name.Contains("InstanceId", StringComparison.Ordinal))
                        {
                            continue;
                        }

                        var what = $"{where}: {t.Name}.{f.Name}";
                        if (IsLife(f))
                        {
                            // The incarnations of the objects a list holds: a recycled object's is higher, by design.
                            continue;
                        }

                        if (f.FieldType == typeof(int) && (f.Name.Contains("Slot", StringComparison.Ordinal) || f.Name.Contains("Index", StringComparison.Ordinal)))
                        {
                            // A place in one of the world's lists: two objects never share one, both must be in or out.
                            Assert.True(((int)f.GetValue(ec)! >= 0) == ((int)f.GetValue(ac)! >= 0), $"{what}: {f.GetValue(ec)} against {f.GetValue(ac)}");
                            continue;
                        }

                        if (f.FieldType == typeof(ulong) && f.Name.Contains("shapeId", StringComparison.OrdinalIgnoreCase))
                        {
                            // A shape's id is its own: both must have a shape, or neither.
                            Assert.True(((ulong)f.GetValue(ec)! == ulong.MaxValue) == ((ulong)f.GetValue(ac)! == ulong.MaxValue), $"{what}: {f.GetValue(ec)} against {f.GetValue(ac)}");
                            continue;
                        }

                        AssertSameValue(map, what, f.GetValue(ec), f.GetValue(ac));
                    }
                }
            }
        }
    }

    private static bool IsLife(FieldInfo f) =>
        f.Name.Contains("Life", StringComparison.OrdinalIgnoreCase) || f.Name.Contains("Lives", StringComparison.OrdinalIgnoreCase);

    public static List<SceneObject> Flatten(SceneObject root)
    {
        var all = new List<SceneObject> { root };
        foreach (var child in root.Transform.Children)
        {
            all.AddRange(Flatten(child.SceneObject));
        }

        return all;
    }

    private static void AssertSameValue(Dictionary<EngineObject, EngineObject> map, string what, object? e, object? a)
    {
        switch (e)
        {
            case null:
                Assert.True(a is null, $"{what}: expected nothing, found {a}");
                return;
            case string or Enum:
                Assert.True(Equals(e, a), $"{what}: expected {e}, found {a}");
                return;
            case ValueType when e.GetType().IsPrimitive:
                Assert.True(Equals(e, a), $"{what}: expected {e}, found {a}");
                return;
            case ValueType:
                // Field by field: a routine's handle holds its run, which is the world's own.
                Assert.True(a is not null && a.GetType() == e.GetType(), $"{what}: expected {e}, found {a}");
                foreach (var f in e.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (IsLife(f))
                    {
                        continue;
                    }

                    AssertSameValue(map, $"{what}.{f.Name}", f.GetValue(e), f.GetValue(a));
                }

                return;
            case EngineObject eo when map.TryGetValue(eo, out var mapped):
                Assert.True(ReferenceEquals(mapped, a), $"{what}: expected {e}, found {a}");
                return;
            case EngineObject eo:
                // Outside the tree: the same object, or in another world the object of the same name and kind.
                Assert.True(ReferenceEquals(e, a) || (a is EngineObject ao && ao.GetType() == eo.GetType() && ao.Name == eo.Name && ao.IsDestroyed == eo.IsDestroyed), $"{what}: expected {e}, found {a}");
                return;
            case World or PhysicsWorld or Delegate:
                Assert.True(a is not null && a.GetType() == e.GetType(), $"{what}: expected {e}, found {a}");
                return;
            case IEnumerable list when e is not Array || ((Array)e).Length < 64:
                var el = list.Cast<object?>().ToList();
                var al = ((IEnumerable)a!).Cast<object?>().ToList();
                Assert.True(el.Count == al.Count, $"{what}: expected {el.Count} entries, found {al.Count}");
                for (var i = 0; i < el.Count; i++)
                {
                    AssertSameValue(map, $"{what}[{i}]", el[i], al[i]);
                }

                return;
            default:
                // Shared assets and engine records (a material, the physics' record of a shape): both or neither.
                Assert.True(a is not null && a.GetType() == e.GetType(), $"{what}: expected a {e.GetType().Name}, found {a}");
                return;
        }
    }
}
