using Engine;

namespace Utilities;

/// <summary>
/// The world's cached shared routine host (see <see cref="CoroutineUtils.CoroutineHandler"/>). A world service, so
/// the host belongs to one game instance and lives across its scene reloads, and worlds side by side never run
/// routines on each other's host.
/// </summary>
internal sealed class SharedRoutineHost
{
    private CoroutineHandler? handler;

    public static CoroutineHandler Of(World world)
    {
        var host = world.Service(static _ => new SharedRoutineHost());
        if (!host.handler.Exists())
        {
            host.handler = world.FindObjectOfType<CoroutineHandler>()
                ?? world.CreateObject("Coroutine Handler").AddComponent<CoroutineHandler>();
        }

        return host.handler;
    }
}
