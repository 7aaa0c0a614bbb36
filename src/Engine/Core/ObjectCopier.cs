using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a template tree: new objects and freshly constructed components, designer fields copied, and
/// references into the tree pointed at the copies. Event subscribers are never copied: event backing fields
/// are private and not designer fields, and delegate-typed fields are skipped outright.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DesignerFields = new();

    /// <summary>
    /// Copies a template tree. With a <paramref name="recycler"/> every object of the copy is taken from its
    /// destroyed objects where one of the same shape waits (see <see cref="CopyRecycler"/>), unless
    /// <paramref name="takeKept"/> is false (a spare made ahead is made new), and every object of the copy may
    /// serve again once destroyed; the copy is the same either way.
    /// </summary>
    public static SceneObject CopyTree(World world, SceneObject template, CopyContext context, CopyRecycler? recycler = null, bool takeKept = true)
    {
        var copy = BuildObjects(world, template, null, context, recycler, takeKept);
        CopyComponents(template, context);
        return copy;
    }

    private static SceneObject BuildObjects(World world, SceneObject source, Transform? parent, CopyContext context, CopyRecycler? recycler, bool takeKept)
    {
        var comps = source.Components;
        var children = source.Transform.Children;
        SceneObject? copy = null;
        if (takeKept)
        {
            copy = recycler?.Take(source, world.Time.FrameCount, world.Time.FixedStepCount);
        }
        else
        {
            recycler?.Expect(source);
        }

        if (copy is null)
        {
            // Lists sized to the template's, so a car of thirty parts grows none of them; one component more fits
            // without growing, as a part that comes loose in play is given a body of its own.
            copy = new SceneObject(world, source.Name, isTemplate: false, Math.Max(4, comps.Count + 1), children.Count) { Tag = source.Tag };
            copy.SetLayerRaw(source.Layer);
            copy.SetActiveSelfRaw(source.ActiveSelf);
        }
        else
        {
            // The object came back with components of the template object's types, in its order, made new.
            var reused = copy.Components;
            for (var i = 1; i < comps.Count; i++)
            {
                context.Add(comps[i], reused[i]);
            }
        }

        copy.Recyclable = recycler is not null;
        copy.Transform.CopyLocalPose(source.Transform);
        copy.Transform.AttachRaw(parent);
        context.Add(source, copy);
        context.Add(source.Transform, copy.Transform);

        // Construct every component now so that references between objects of the tree can be remapped.
        for (var i = copy.Components.Count; i < comps.Count; i++)
        {
            var original = comps[i];
            if (original.IsDestroyed)
            {
                continue;
            }

            var c = (Component)Activator.CreateInstance(original.GetType())!;
            c.Bind(copy);
            copy.AddComponentRaw(c);
            context.Add(original, c);
        }

        for (var i = 0; i < children.Count; i++)
        {
            BuildObjects(world, children[i].SceneObject, copy.Transform, context, recycler, takeKept);
        }

        return copy;
    }

    private static void CopyComponents(SceneObject source, CopyContext context)
    {
        var comps = source.Components;
        for (var i = 1; i < comps.Count; i++)
        {
            var original = comps[i];
            if (original.IsDestroyed)
            {
                continue;
            }

            var copy = context.Remap(original);
            if (FastCopierOf(original.GetType()) is { } fast)
            {
                fast(original, copy, context);
            }
            else
            {
                foreach (var f in FieldsOf(original.GetType()))
                {
                    f.SetValue(copy, IsOwnedArray(f) ? CopyInto(f.GetValue(original), f.GetValue(copy), context) : CopyValue(f.GetValue(original), context));
                }
            }

            copy.OnCopiedFrom(original, context);
        }

        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CopyComponents(children[i].SceneObject, context);
        }
    }

    /// <summary>Copies of a type made by reflection before its compiled copier is asked for.</summary>
    internal const int CopiesBeforeCompiling = 16;

    private static readonly ConcurrentDictionary<Type, FastCopier> FastCopiers = new();

    /// <summary>
    /// The compiled copier of a type's designer fields, once the type has been copied often enough to be worth
    /// it and the copier has been compiled on a worker thread; null until then. Reflection boxes every value
    /// field it reads (a bool, a number, a vector), which made garbage at every copy made in play, and compiling
    /// every type at once would slow the start.
    /// </summary>
    internal static Action<Component, Component, CopyContext>? FastCopierOf(Type type)
    {
        var entry = FastCopiers.GetOrAdd(type, static _ => new FastCopier());
        if (entry.Compiled is { } compiled)
        {
            return compiled;
        }

        if (Interlocked.Increment(ref entry.Uses) == CopiesBeforeCompiling)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static state => state.Entry.TryCompile(state.Type), (Entry: entry, Type: type), preferLocal: false);
        }

        return null;
    }

    internal static Action<Component, Component, CopyContext> Compile(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var context = Expression.Parameter(typeof(CopyContext), "context");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        var copyValue = typeof(ObjectCopier).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        var copyInto = typeof(ObjectCopier).GetMethod(nameof(CopyInto), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var f in FieldsOf(type))
        {
            Expression value = Expression.Field(source, f);
            if (IsOwnedArray(f))
            {
                value = Expression.Convert(
                    Expression.Call(copyInto, Expression.Convert(value, typeof(object)), Expression.Convert(Expression.Field(target, f), typeof(object)), context),
                    f.FieldType);
            }
            else if (!f.FieldType.IsValueType)
            {
                value = Expression.Convert(Expression.Call(copyValue, Expression.Convert(value, typeof(object)), context), f.FieldType);
            }

            body.Add(Expression.Assign(Expression.Field(target, f), value));
        }

        return Expression.Lambda<Action<Component, Component, CopyContext>>(Expression.Block([source, target], body), from, to, context).Compile();
    }

    private static object? CopyValue(object? value, CopyContext context)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject e:
                return context.Remap(e);
            case Array array when array.Rank == 1:
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject item)
                        {
                            copy.SetValue(context.Remap(item), i);
                        }
                    }
                }

                return copy;
            case IList list when IsGenericList(value.GetType()):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(item is EngineObject eo ? context.Remap(eo) : item);
                }

                return newList;
            default:
                // Values and shared assets (settings, materials, texts) are taken as they are.
                return value;
        }
    }

    /// <summary>
    /// An owned array (<see cref="DesignerAttribute.Owned"/>): the template's values copied into the array the copy
    /// holds already when it is another array of the same kind and length (a recycled component's), else a clone.
    /// </summary>
    private static object? CopyInto(object? value, object? current, CopyContext context)
    {
        if (value is not Array source || current is not Array target || ReferenceEquals(source, target)
            || target.GetType() != source.GetType() || target.Length != source.Length || target.Length == 0)
        {
            return CopyValue(value, context);
        }

        Array.Copy(source, target, source.Length);
        if (!source.GetType().GetElementType()!.IsValueType)
        {
            for (var i = 0; i < target.Length; i++)
            {
                if (target.GetValue(i) is EngineObject item)
                {
                    target.SetValue(context.Remap(item), i);
                }
            }
        }

        return target;
    }

    /// <summary>
    /// Whether an array field is marked as the component's own, asked once a field: reading the attribute makes it
    /// anew and sets its property by reflection (whose call stub the JIT compiles), and every copy made by reflection
    /// asked again for every array field, the scene's set-up included.
    /// </summary>
    internal static bool IsOwnedArray(FieldInfo f) =>
        f.FieldType.IsArray && OwnedArrays.GetOrAdd(f, static f => f.GetCustomAttribute<DesignerAttribute>() is { Owned: true });

    private static readonly ConcurrentDictionary<FieldInfo, bool> OwnedArrays = new();

    private static bool IsGenericList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>The designer fields of a component type, base classes included (also what designer settings reach).</summary>
    internal static FieldInfo[] FieldsOf(Type type) => DesignerFields.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                var designer = f.IsPublic
                    ? f.GetCustomAttribute<NotCopiedAttribute>() is null
                    : f.GetCustomAttribute<DesignerAttribute>() is not null;
                if (designer)
                {
                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    });
}
