using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Keeps destroyed copies of one-object templates to make later copies of the same template from, instead of
/// building new objects: a copy made with <see cref="World.InstantiateRecycled"/> that is destroyed comes here at the
/// end of its frame, fully destroyed (its hooks ran, every existence test says it is gone), and after
/// <see cref="QuarantineFrames"/> frames a request for a copy of its template brings it back as a copy that was
/// just made: engine state, every field of every component (value fields set to what a new component has,
/// collections emptied) and the template's designer values, with its <see cref="SceneObject.Incarnation"/> one
/// higher. Code that keeps references to objects it does not own across their destruction must compare
/// incarnations, as a reference to a destroyed object may come back alive. Only templates of one object whose
/// component types can be reset that way are recycled; any other copy is simply destroyed.
/// </summary>
internal sealed class CopyRecycler
{
    /// <summary>Frames a destroyed copy waits: watchers that look once a frame see it destroyed first.</summary>
    public const int QuarantineFrames = 2;

    /// <summary>Copies kept per template at most; more are left to the collector.</summary>
    public const int MaxKeptPerTemplate = 4096;

    private static readonly ConcurrentDictionary<Type, Action<Component>?> Resetters = new();

    private readonly Dictionary<SceneObject, Queue<Kept>> kept = new(ReferenceEqualityComparer.Instance);

    public int KeptCount { get; private set; }

    /// <summary>Whether copies of this template can be recycled: one object, every component type resettable.</summary>
    public static bool CanRecycle(SceneObject template)
    {
        if (template.Transform.ChildCount > 0)
        {
            return false;
        }

        var comps = template.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (ResetterOf(comps[i].GetType()) is null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A recyclable copy was destroyed in frame <paramref name="frame"/>.</summary>
    public void Keep(SceneObject copy, SceneObject template, int frame)
    {
        if (template.IsDestroyed || !Matches(copy, template))
        {
            return;
        }

        var comps = copy.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!comps[i].MayBeRecycled)
            {
                return;
            }
        }

        if (!kept.TryGetValue(template, out var queue))
        {
            queue = new Queue<Kept>();
            kept[template] = queue;
        }

        if (queue.Count >= MaxKeptPerTemplate)
        {
            return;
        }

        queue.Enqueue(new Kept(copy, frame));
        KeptCount++;
    }

    /// <summary>The longest-kept copy of the template that has waited long enough, reset; null when there is none.</summary>
    public SceneObject? Take(SceneObject template, int frame)
    {
        if (!kept.TryGetValue(template, out var queue) || queue.Count == 0 || queue.Peek().Frame + QuarantineFrames > frame)
        {
            return null;
        }

        var copy = queue.Dequeue().Copy;
        KeptCount--;
        if (!Matches(copy, template))
        {
            return null;
        }

        Reset(copy, template);
        return copy;
    }

    /// <summary>Lets go of every kept copy (a scene load: its templates go with it).</summary>
    public void Clear()
    {
        kept.Clear();
        KeptCount = 0;
    }

    /// <summary>Same component types in the same order (a component added in play and not removed spoils it).</summary>
    private static bool Matches(SceneObject copy, SceneObject template)
    {
        if (copy.Transform.ChildCount > 0 || copy.Transform.Parent is not null)
        {
            return false;
        }

        var a = copy.Components;
        var b = template.Components;
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].GetType() != b[i].GetType() || a[i].IsDestroyPending)
            {
                return false;
            }
        }

        return true;
    }

    private static void Reset(SceneObject copy, SceneObject template)
    {
        copy.ResetForRecycle(template);
        copy.RenewInstanceId();
        var comps = copy.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            ResetComponent(comps[i]);
        }
    }

    /// <summary>Whether components of the type can be made new again (see <see cref="ResetComponent"/>).</summary>
    internal static bool CanReset(Type type) => ResetterOf(type) is not null;

    /// <summary>A destroyed component as one just constructed: a new instance id, every field and flag as new.</summary>
    internal static void ResetComponent(Component c)
    {
        c.RenewInstanceId();
        ResetterOf(c.GetType())!(c);
        c.IsDestroyed = false;
        c.IsDestroyPending = false;
        c.IsCreated = false;
        c.IsEnabledAndActive = false;
    }

    /// <summary>
    /// Sets every field that a component type declares (below the engine's identity: the instance id, the
    /// destroyed flags and the owner stay) to the value a new component of the type has: value fields and texts
    /// and empty arrays as in a fresh instance, other references to none; a collection the component holds for
    /// its life is emptied. A type with a field that cannot be reset so (a fresh instance holding some other
    /// object) gets no resetter: its copies are not recycled.
    /// </summary>
    private static Action<Component>? ResetterOf(Type type) => Resetters.GetOrAdd(type, static t => BuildResetter(t));

    private static Action<Component>? BuildResetter(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            return null;
        }

        var fresh = (Component)EngineObject.MakePrototype(type);
        var target = Expression.Parameter(typeof(Component), "c");
        var typed = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(target, type)) };
        for (var k = type; k is not null && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var step = ResetStep(f, fresh, typed);
                if (step is null)
                {
                    return null;
                }

                body.Add(step);
            }
        }

        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component>>(Expression.Block([typed], body), target).Compile();
    }

    private static Expression? ResetStep(FieldInfo f, Component fresh, ParameterExpression typed)
    {
        var field = Expression.Field(typed, f);
        var value = f.GetValue(fresh);
        if (f.FieldType.IsValueType)
        {
            return f.IsInitOnly ? (Equals(value, Activator.CreateInstance(f.FieldType)) ? Expression.Empty() : null)
                : Expression.Assign(field, Expression.Constant(value, f.FieldType));
        }

        if (f.IsInitOnly)
        {
            // A collection the component keeps for its life: emptied, never replaced.
            var clear = f.FieldType.GetMethod("Clear", Type.EmptyTypes);
            return value is not null && clear is not null && f.FieldType != typeof(string) && !f.FieldType.IsArray
                ? Expression.Call(field, clear)
                : null;
        }

        return value switch
        {
            null => Expression.Assign(field, Expression.Constant(null, f.FieldType)),
            string or Delegate => Expression.Assign(field, Expression.Constant(value, f.FieldType)),
            Array { Length: 0 } => Expression.Assign(field, Expression.Constant(value, f.FieldType)),
            _ => null,
        };
    }

    private readonly record struct Kept(SceneObject Copy, int Frame);
}
