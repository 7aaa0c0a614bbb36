using Engine;

namespace Utilities;

/// <summary>
/// The shared routine host: one hidden object that survives scene loads, on which code without a
/// component of its own (static helpers such as tweens) runs frame routines.
/// </summary>
public sealed class CoroutineHandler : Behaviour
{
    /// <summary>Editor-only marker kept for parity with scene data; it has no effect at run time.</summary>
    public bool HiddenInHierarchy { get; private set; }

    protected override void OnCreate()
    {
        SceneObject.Name = "Coroutine Handler";
        HiddenInHierarchy = true;
        World.KeepAcrossSceneLoads(SceneObject);
    }
}
