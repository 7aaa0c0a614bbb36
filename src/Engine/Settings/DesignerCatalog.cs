using System.Collections;
using System.Reflection;

namespace Engine.Settings;

/// <summary>
/// Every designer value of a loaded scene that can be set from outside, keyed "Type.field" by the names used in
/// the code: the designer fields of the components in the scene and in the templates they refer to (bots made
/// later come from those), and the fields of the settings assets those components hold (a plain object such as
/// a car's settings, shared by the copies of a template). The default shown is the first value found in scene
/// order, which is the value the scene gives once its objects have been created. Fields of the engine's own
/// components (and a behaviour's "enabled") are left out.
/// </summary>
public static class DesignerCatalog
{
    public static SortedDictionary<string, DesignerSetting> Collect(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = new SortedDictionary<string, DesignerSetting>(StringComparer.Ordinal);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Queue<SceneObject>();
        foreach (var scene in new[] { world.Scenes.ActiveScene, world.Scenes.KeptScene })
        {
            foreach (var root in scene.RootObjects)
            {
                pending.Enqueue(root);
            }
        }

        while (pending.Count > 0)
        {
            var o = pending.Dequeue();
            if (o.IsDestroyed || !seen.Add(o))
            {
                continue;
            }

            foreach (var child in o.Transform.Children)
            {
                pending.Enqueue(child.SceneObject);
            }

            foreach (var c in o.Components)
            {
                if (c is Transform || c.IsDestroyed)
                {
                    continue;
                }

                foreach (var f in ObjectCopier.FieldsOf(c.GetType()))
                {
                    var value = f.GetValue(c);
                    if (IsGameField(f))
                    {
                        Add(settings, c.GetType(), f, value);
                    }

                    switch (value)
                    {
                        case EngineObject referenced:
                            Follow(referenced, pending);
                            break;
                        case IList list:
                            foreach (var item in list)
                            {
                                if (item is EngineObject e)
                                {
                                    Follow(e, pending);
                                }
                            }

                            break;
                        case { } asset when IsAsset(asset.GetType()) && seen.Add(asset):
                            foreach (var af in AssetFields(asset.GetType()))
                            {
                                Add(settings, asset.GetType(), af, af.GetValue(asset));
                            }

                            break;
                    }
                }
            }
        }

        return settings;
    }

    /// <summary>
    /// Only the game's own designer values are settings: the engine's components (colliders, labels, layout) come
    /// in many instances with values of their own, where one "Type.field" would mean nothing.
    /// </summary>
    internal static bool IsGameField(FieldInfo f) => f.DeclaringType?.Assembly != typeof(Component).Assembly;

    /// <summary>A settings asset: a plain class of its own, not an engine object, text, collection or callback.</summary>
    internal static bool IsAsset(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && t.Assembly != typeof(object).Assembly;

    /// <summary>An asset's designer values are its public fields that can be written.</summary>
    internal static FieldInfo[] AssetFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly && DesignerValue.IsSupported(f.FieldType)).ToArray();

    private static void Follow(EngineObject referenced, Queue<SceneObject> pending)
    {
        var o = referenced switch
        {
            SceneObject so => so,
            Component comp => comp.SceneObjectOrNull,
            _ => null,
        };
        if (o is not null)
        {
            pending.Enqueue(o);
        }
    }

    private static void Add(SortedDictionary<string, DesignerSetting> settings, Type owner, FieldInfo f, object? value)
    {
        if (!DesignerValue.IsSupported(f.FieldType))
        {
            return;
        }

        var key = owner.Name + "." + f.Name;
        settings.TryAdd(key, new DesignerSetting(key, f, value));
    }
}
