using Engine;

namespace Utilities;

/// <summary>
/// Short toast messages. On the desktop a toast is a fading message at the bottom of the window
/// (<see cref="ToastPresenter"/>); every request keeps its own text, and requests in quick succession show one
/// after another. Every toast also goes to the log, which is all a headless run shows.
/// </summary>
public static class AndroidUtils
{
    public static void ShowToastMessage(string toastMsg)
    {
        var world = World.Current ?? throw new InvalidOperationException("No current world to show a toast in.");
        world.Log.Info("Toast: " + toastMsg);
        ToastPresenter.Of(world).Enqueue(toastMsg ?? string.Empty);
    }
}
