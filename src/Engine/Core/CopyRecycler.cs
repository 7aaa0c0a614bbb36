using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Keeps destroyed objects of copies made with <see cref="World.InstantiateRecycled"/> to build later copies from,
/// instead of new objects: every object of such a copy that is destroyed (with its whole tree, or on its own) comes
/// here at the end of its frame, fully destroyed (its hooks ran, every existence test says it is gone), as a single
/// object with its transform and components, filed by its shape: the types of its components in order. After
/// <see cref="QuarantineFrames"/> frames and as many physics steps, a copy that needs an object of that shape
/// (of any template: a car's cube serves a slot copy, and a collected block a car's cube) takes it back as an
/// object just made: engine state, every field of every component (value fields set to what a new component has,
/// collections emptied), new instance ids in the order new objects would take them, and its
/// <see cref="SceneObject.Incarnation"/> one higher; the copier then fills it from the template as it fills a new
/// one. Code that keeps references to objects it does not own across their destruction must compare
/// incarnations, as a reference to a destroyed object may come back alive. Only objects whose component types can
/// be reset that way, and whose components agree (<see cref="Component.MayBeRecycled"/>), are kept.
/// </summary>
internal sealed class CopyRecycler
{
    /// <summary>
    /// Frames, and physics steps, a destroyed object waits: watchers that look once a frame or once a step see it
    /// destroyed first, and the physics has let go of it (a trigger's list of what was inside it, its own state).
    /// Counting frames alone was too short in a window drawing faster than the physics steps.
    /// </summary>
    public const int QuarantineFrames = 2;

    /// <summary>Objects kept per shape at most; more are left to the collector.</summary>
    public const int MaxKeptPerShape = 4096;

    private static readonly ConcurrentDictionary<Type, Action<Component>?> Resetters = new();

    // Shapes by the type of their first component after the transform (the transform's own type for a bare
    // object): a handful of shapes each, compared type by type.
    private readonly Dictionary<Type, List<Shape>> shapes = new();

    public int KeptCount { get; private set; }

    /// <summary>
    /// An object of a recycled copy was destroyed (with <paramref name="root"/>, the root of what went): every
    /// object of the tree made by the recycling copier is kept, detached from the rest, when nothing in it holds
    /// on and some copy has asked for its shape before. Children are visited first, so that a parent left with
    /// no children can be kept too.
    /// </summary>
    public void KeepTree(SceneObject root, int frame, int step, ComponentSpares bodies)
    {
        var children = root.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            KeepTree(children[i].SceneObject, frame, step, bodies);
        }

        if (!root.Recyclable || root.Transform.ChildCount > 0)
        {
            return;
        }

        var comps = root.Components;
        var count = comps.Count;
        var shape = ShapeOf(root, count, create: false);
        if (shape is null && count > 1 && comps[count - 1] is Physics.RigidBody)
        {
            // A part that came loose was given a body of its own, and kept it (a wheel that expired on the field, a
            // block that fell out): without the body it is its template's shape again, and the body serves apart.
            shape = ShapeOf(root, --count, create: false);
        }

        if (shape is null || shape.Count >= MaxKeptPerShape)
        {
            return;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (!comps[i].MayBeRecycled || !CanReset(comps[i].GetType()))
            {
                return;
            }
        }

        if (count < comps.Count)
        {
            var body = comps[count];
            root.RemoveComponentRaw(body);
            bodies.Keep(body, frame, step);
        }

        root.Transform.DetachFromParentRaw();
        shape.Keep(new Kept(root, frame, step));
        KeptCount++;
    }

    /// <summary>
    /// The longest-kept object of the template object's shape that has waited long enough, reset as new and
    /// named, tagged, layered and switched as the template object; null when there is none.
    /// </summary>
    public SceneObject? Take(SceneObject template, int frame, int step)
    {
        if (ShapeOf(template, template.Components.Count, create: true) is not { } shape
            || shape.TakeReady(template.Transform.ChildCount, frame - QuarantineFrames, step - QuarantineFrames) is not { } oldest)
        {
            return null;
        }

        KeptCount--;
        var copy = oldest.Copy;
        copy.ResetForRecycle(template);
        copy.RenewInstanceId();
        var comps = copy.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            ResetComponent(comps[i]);
        }

        return copy;
    }

    /// <summary>Objects of the template object's shape are to be kept once destroyed, as after a <see cref="Take"/>.</summary>
    public void Expect(SceneObject template) => ShapeOf(template, template.Components.Count, create: true);

    /// <summary>Lets go of every kept object (a scene load).</summary>
    public void Clear()
    {
        shapes.Clear();
        KeptCount = 0;
    }

    /// <summary>
    /// The shape of an object's first <paramref name="count"/> components; null for one holding a component
    /// destroyed on its own and still listed, or (unless <paramref name="create"/>) for a shape no copy has asked
    /// for yet.
    /// </summary>
    private Shape? ShapeOf(SceneObject o, int count, bool create)
    {
        var comps = o.Components;
        for (var i = 0; i < count; i++)
        {
            if (comps[i].IsDestroyed && !o.IsDestroyed)
            {
                return null;
            }
        }

        var key = count > 1 ? comps[1].GetType() : typeof(Transform);
        if (!shapes.TryGetValue(key, out var list))
        {
            if (!create)
            {
                return null;
            }

            list = new List<Shape>(2);
            shapes[key] = list;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Fits(comps, count))
            {
                return list[i];
            }
        }

        if (!create)
        {
            return null;
        }

        var types = new Type[count];
        for (var i = 0; i < types.Length; i++)
        {
            types[i] = comps[i].GetType();
        }

        var shape = new Shape(types);
        list.Add(shape);
        return shape;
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
        if (ObjectCopier.IsOwnedArray(f))
        {
            // Kept as it is: the copy that takes the object fills it from its template (see DesignerAttribute.Owned).
            return Expression.Empty();
        }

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

    private readonly record struct Kept(SceneObject Copy, int Frame, int Step);

    /// <summary>
    /// The component types of one shape and the destroyed objects of that shape waiting to serve, by the room of
    /// their child lists: a slot or a cube takes one that never had children, a car's root or container one whose
    /// list holds its children without growing (a container of four wheels serving one of eighteen slots grew its
    /// list at every respawn), so that none grows a list for nothing.
    /// </summary>
    private sealed class Shape(Type[] types)
    {
        // Room classes: none, then up to 4, 8, 16, 32 children, and more.
        private const int Classes = 6;

        private readonly Queue<Kept>?[] byRoom = new Queue<Kept>?[Classes];

        public int Count { get; private set; }

        public void Keep(Kept kept)
        {
            var room = ClassOf(kept.Copy.Transform.ChildRoom);
            (byRoom[room] ??= new Queue<Kept>()).Enqueue(kept);
            Count++;
        }

        /// <summary>
        /// The longest-kept object destroyed by <paramref name="frame"/> and <paramref name="step"/>, for an object
        /// of <paramref name="children"/> children: of the smallest room that holds them, else of more room, else
        /// of less (whose list then grows); one without children for an object without children, else any.
        /// </summary>
        public Kept? TakeReady(int children, int frame, int step)
        {
            var fit = ClassOf(children);
            for (var c = fit; c < Classes; c++)
            {
                if (TakeFrom(c, frame, step) is { } kept)
                {
                    return kept;
                }
            }

            for (var c = fit - 1; c >= 0; c--)
            {
                if (TakeFrom(c, frame, step) is { } kept)
                {
                    return kept;
                }
            }

            return null;
        }

        public bool Fits(IReadOnlyList<Component> comps, int count)
        {
            if (count != types.Length)
            {
                return false;
            }

            for (var i = 0; i < types.Length; i++)
            {
                if (comps[i].GetType() != types[i])
                {
                    return false;
                }
            }

            return true;
        }

        private static int ClassOf(int room) => room switch
        {
            0 => 0,
            <= 4 => 1,
            <= 8 => 2,
            <= 16 => 3,
            <= 32 => 4,
            _ => 5,
        };

        private Kept? TakeFrom(int room, int frame, int step)
        {
            var queue = byRoom[room];
            if (queue is null || queue.Count == 0 || queue.Peek().Frame > frame || queue.Peek().Step > step)
            {
                return null;
            }

            Count--;
            return queue.Dequeue();
        }
    }
}
