using Engine;

namespace Utilities;

public static class SceneObjectUtils
{
    /// <summary>True for a template object: one that belongs to no loaded scene.</summary>
    public static bool IsTemplate(this SceneObject o) => o.IsTemplate;
}
