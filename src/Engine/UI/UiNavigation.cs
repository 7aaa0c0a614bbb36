namespace Engine.UI;

/// <summary>
/// Keyboard and pad control of the UI, at the start of every frame before any game hook runs. The topmost
/// active <see cref="FocusGroup"/> (the last in drawing order) holds the focus; when a group comes up, focus goes
/// to its <see cref="FocusGroup.FirstFocus"/>. Tab, Down, Right and the pad's d-pad down and right move it to the
/// next interactable control in drawing order, Shift+Tab, Up, Left and d-pad up and left to the one before,
/// wrapping round; Enter, Space and the pad's A press the focused control; Escape and the pad's B go back. A
/// press it acts on is consumed (<see cref="InputState.ConsumeKeyDown"/>), so Escape that closed a panel does not
/// also pause the match behind it. A control pressed with the pointer takes the focus too.
/// </summary>
public sealed class UiNavigation : IEarlyFrameSystem
{
    private readonly List<UiRect> drawOrder = new();
    private readonly List<Canvas> canvasScratch = new();
    private readonly List<Selectable> focusable = new();
    private FocusGroup? group;
    private Selectable? focused;

    /// <summary>The group that holds the focus now, or null when no group is up.</summary>
    public FocusGroup? ActiveGroup => group;

    /// <summary>The control with the focus, or null.</summary>
    public Selectable? Focused => focused;

    /// <summary>The world's navigation, made and added as an early system and a service on first use.</summary>
    public static UiNavigation Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static w =>
        {
            var navigation = new UiNavigation();
            w.AddEarlySystem(navigation);
            return navigation;
        });
    }

    public void EarlyUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var top = FindTopGroup(world);
        if (top != group)
        {
            group = top;
            SetFocus(null);
            if (group is not null && group.FirstFocus.Exists() && Contains(group.FirstFocus))
            {
                SetFocus(group.FirstFocus);
            }
        }

        if (group is null)
        {
            SetFocus(null);
            return;
        }

        if (focused is null || !Contains(focused))
        {
            SetFocus(focusable.Count > 0 ? focusable[0] : null);
        }

        var input = world.Input;
        FollowPointer(world);
        // Shift pressed this frame counts as held: Shift+Tab typed faster than a frame lets go of both at once.
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)
            || input.GetKeyDown(Key.LeftShift) || input.GetKeyDown(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            Step(shift ? -1 : 1);
        }

        if (Pressed(input, Key.Down, PadButton.DPadDown) | Pressed(input, Key.Right, PadButton.DPadRight))
        {
            Step(1);
        }

        if (Pressed(input, Key.Up, PadButton.DPadUp) | Pressed(input, Key.Left, PadButton.DPadLeft))
        {
            Step(-1);
        }

        if (focused is not null
            && (input.GetKeyDown(Key.Enter) | input.GetKeyDown(Key.Space) | input.GetPadButtonDown(PadButton.A)))
        {
            input.ConsumeKeyDown(Key.Enter);
            input.ConsumeKeyDown(Key.Space);
            input.ConsumePadButtonDown(PadButton.A);
            var pressed = focused;
            try
            {
                pressed.Submit();
            }
            catch (Exception ex)
            {
                world.Log.Error($"{pressed.GetType().Name} on \"{pressed.SceneObject.Name}\" threw when pressed from the keyboard: {ex}");
            }
        }

        if ((input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) && group.Exists() && group.CanCancel)
        {
            input.ConsumeKeyDown(Key.Escape);
            input.ConsumePadButtonDown(PadButton.B);
            try
            {
                group.Cancel();
            }
            catch (Exception ex)
            {
                world.Log.Error($"going back from \"{group.SceneObject.Name}\" threw: {ex}");
            }
        }
    }

    private static bool Pressed(InputState input, Key key, PadButton button) =>
        input.GetKeyDown(key) || input.GetPadButtonDown(button);

    private FocusGroup? FindTopGroup(World world)
    {
        UiTree.CollectDrawOrder(world, drawOrder, canvasScratch);
        FocusGroup? top = null;
        for (var i = 0; i < drawOrder.Count; i++)
        {
            if (drawOrder[i].SceneObject.GetComponent<FocusGroup>() is { } g && g.IsActiveAndEnabled)
            {
                top = g;
            }
        }

        focusable.Clear();
        if (top is null)
        {
            return null;
        }

        for (var i = 0; i < drawOrder.Count; i++)
        {
            var o = drawOrder[i].SceneObject;
            if (o.GetComponent<Selectable>() is { } s && s.CanFocus && IsUnder(o.Transform, top.Transform))
            {
                focusable.Add(s);
            }
        }

        return top;
    }

    private void FollowPointer(World world)
    {
        if (!world.Input.PointerPressed || world.GetService<UiEventSystem>()?.PressTarget is not { } target)
        {
            return;
        }

        if (target.GetComponent<Selectable>() is { } s && Contains(s))
        {
            SetFocus(s);
        }
    }

    private void Step(int direction)
    {
        if (focusable.Count == 0)
        {
            return;
        }

        var index = focused is null ? -1 : focusable.IndexOf(focused);
        if (index < 0)
        {
            SetFocus(focusable[direction > 0 ? 0 : focusable.Count - 1]);
            return;
        }

        SetFocus(focusable[(index + direction + focusable.Count) % focusable.Count]);
    }

    private bool Contains(Selectable s) => focusable.Contains(s);

    private void SetFocus(Selectable? s)
    {
        if (focused == s)
        {
            return;
        }

        if (focused is not null)
        {
            focused.IsFocused = false;
        }

        focused = s;
        if (s is not null)
        {
            s.IsFocused = true;
        }
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
