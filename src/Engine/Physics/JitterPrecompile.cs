using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Jitter2 marks its hottest methods (the contact solver's, the tree's insertion) for full optimisation, and such
/// methods are always left to the JIT, even in a build compiled ahead of time: the first step that met a contact
/// compiled them on the main thread, inside the first frame. This compiles them ahead, off the main thread, with
/// the same code as the JIT would make there. They are named here (Jitter2 2.13's names): one that is not found
/// or cannot be compiled is left to the JIT as before.
/// </summary>
internal static class JitterPrecompile
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // In the order they are first needed: the tree's insertion as the scene's bodies are added, then the solver.
    private static readonly (Type? Type, string[] Methods)[] Hot =
    [
        (typeof(DynamicTree), ["FindBest", "FindBestGreedy", "FindBestHeuristic"]),
        (typeof(ContactData).GetNestedType("Contact", BindingFlags.Public | BindingFlags.NonPublic),
            ["Initialize", "PrepareForIterationAccelerated", "IterateAccelerated", "UpdatePosition"]),
    ];

    public static void Run()
    {
        foreach (var (type, names) in Hot)
        {
            if (type is null)
            {
                continue;
            }

            foreach (var method in type.GetMethods(Declared))
            {
                if (Array.IndexOf(names, method.Name) < 0 || method.ContainsGenericParameters)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
                {
                    // Left to the JIT at its first call, as without this.
                }
            }
        }
    }
}
