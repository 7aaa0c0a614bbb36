using Engine;
using Engine.UI;

namespace App.Scripting;

/// <summary>
/// Feeds an input script into a world. Call <see cref="BeforeFrame"/> right before each frame: every action whose
/// time has come by the start of that frame is queued into the world's input, in script order. A click presses
/// on the centre of the element in one frame and releases in the next (a press and release inside one frame is
/// lost in a real window, so scripts never rely on it); actions after a click wait for the release frame to pass.
/// A quit ends the run after the frame it precedes. Headless and windowed runs feed the same frames the same way.
/// </summary>
public sealed class ScriptPlayer
{
    // Frame start times are sums of float frame lengths; a hair of slack keeps "1.0" from missing frame 61.
    private const double TimeSlack = 1e-9;

    private readonly IReadOnlyList<ScriptAction> actions;
    private int next;
    private bool releasePending;

    public ScriptPlayer(IReadOnlyList<ScriptAction> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        this.actions = actions;
    }

    public bool IsFinished => next >= actions.Count && !releasePending;

    public void BeforeFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (releasePending)
        {
            releasePending = false;
            world.Input.QueuePointerUp();
            return;
        }

        var frameStart = world.Time.UnscaledTimeAsDouble;
        while (next < actions.Count && actions[next].Time <= frameStart + TimeSlack)
        {
            var action = actions[next++];
            if (Apply(world, action))
            {
                return; // a click owns this frame and the next
            }
        }
    }

    /// <summary>Applies one action; true when it was a click whose release is now pending.</summary>
    private bool Apply(World world, ScriptAction action)
    {
        var input = world.Input;
        switch (action.Kind)
        {
            case ScriptActionKind.Press:
                input.QueuePointerPosition(action.Position);
                input.QueuePointerDown();
                return false;
            case ScriptActionKind.Move:
                input.QueuePointerPosition(action.Position);
                return false;
            case ScriptActionKind.Release:
                input.QueuePointerUp();
                return false;
            case ScriptActionKind.Key:
                input.QueueKey(action.Key, action.KeyDown);
                return false;
            case ScriptActionKind.PadButton:
                input.QueuePadButton(action.PadButton, action.KeyDown);
                return false;
            case ScriptActionKind.PadAxis:
                input.QueuePadAxis(action.PadAxis, action.AxisValue);
                return false;
            case ScriptActionKind.Quit:
                world.Log.Info($"script line {action.Line}: quit");
                world.Quit();
                return false;
            case ScriptActionKind.Click:
                var element = FindUiElement(world, action.ObjectName!);
                if (element is null)
                {
                    world.Log.Warning($"script line {action.Line}: no active UI element named \"{action.ObjectName}\" to click");
                    return false;
                }

                input.QueuePointerPosition(element.GetScreenRect().Center);
                input.QueuePointerDown();
                releasePending = true;
                return true;
            default:
                throw new InvalidOperationException($"Unhandled script action {action.Kind}.");
        }
    }

    /// <summary>The first active object of that name with a UI rectangle, depth-first through the loaded scenes.</summary>
    public static UiRect? FindUiElement(World world, string name)
    {
        foreach (var scene in new[] { world.Scenes.ActiveScene, world.Scenes.KeptScene })
        {
            foreach (var root in scene.RootObjects)
            {
                var hit = Find(root, name);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    private static UiRect? Find(SceneObject o, string name)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == name && o.GetComponent<UiRect>() is { } rect)
        {
            return rect;
        }

        foreach (var child in o.Transform.Children)
        {
            var hit = Find(child.SceneObject, name);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }
}
