using System.Diagnostics.CodeAnalysis;

namespace Engine;

public static class ObjectExtensions
{
    /// <summary>
    /// The existence test: false for null and for an object whose destruction has taken effect.
    /// A component also counts as none once its scene object is destroyed.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return false;
        }

        return obj is not Component c || !c.SceneObject.IsDestroyed;
    }
}
