using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiNavigationTests
{
    [Fact]
    public void KeysWalkTheTopmostGroupAndPressTheFocusedButton()
    {
        var ui = new UiFixture();
        var navigation = UiNavigation.Install(ui.World);
        var (menu, buttons, pressed) = Group(ui, "Menu", "Play", "Disabled", "Settings", "Quit");
        buttons[1].Interactable = false; // skipped by every move
        menu.FirstFocus = buttons[0];
        ui.World.RunFrame(1f / 60f);
        Assert.Same(buttons[0], navigation.Focused);
        Assert.True(buttons[0].IsFocused);

        // Each step: keys tapped this frame, the focus they leave.
        (Key[] Keys, int Focus)[] steps =
        [
            ([Key.Tab], 2),
            ([Key.Down], 3),
            ([Key.Right], 0), // wraps round
            ([Key.LeftShift, Key.Tab], 3),
            ([Key.Up], 2),
            ([Key.Left], 0),
        ];
        foreach (var (keys, focus) in steps)
        {
            Tap(ui.World, keys);
            Assert.Same(buttons[focus], navigation.Focused);
            Assert.Equal([focus], Enumerable.Range(0, buttons.Length).Where(i => buttons[i].IsFocused));
        }

        Tap(ui.World, Key.Enter);
        Tap(ui.World, Key.Space);
        Assert.Equal(["Play", "Play"], pressed);

        // A group drawn above takes the focus; when it goes, the one beneath has its first control again.
        var overlay = UiFactory.CreateCanvas(ui.World, "Overlay", sortOrder: 1);
        var (settings, settingsButtons, _) = Group(ui, "Settings", overlay.Transform, "Back");
        ui.World.RunFrame(1f / 60f);
        Assert.Same(settingsButtons[0], navigation.Focused);
        Assert.False(buttons[0].IsFocused);
        settings.SceneObject.SetActive(false);
        ui.World.RunFrame(1f / 60f);
        Assert.Same(buttons[0], navigation.Focused);
    }

    [Fact]
    public void EscapeGoesBackOnceAndOnlyWhereThereIsAWayBack()
    {
        var ui = new UiFixture();
        var navigation = UiNavigation.Install(ui.World);
        var (group, _, _) = Group(ui, "Pause", "Resume");
        var escapesSeenByGame = 0;
        ui.World.CreateObject("Game").AddComponent<EscapeProbe>().Seen = () => escapesSeenByGame++;

        // No way back: Escape is left to the game.
        Tap(ui.World, Key.Escape);
        Assert.Equal(1, escapesSeenByGame);

        var backs = 0;
        group.Cancelled += () => backs++;
        Tap(ui.World, Key.Escape);
        ui.World.Input.QueuePadButton(PadButton.B, true);
        ui.World.RunFrame(1f / 60f);
        ui.World.Input.QueuePadButton(PadButton.B, false);
        ui.World.RunFrame(1f / 60f);
        Assert.Equal(2, backs);
        Assert.Equal(1, escapesSeenByGame);
        Assert.NotNull(navigation.ActiveGroup);
    }

    [Fact]
    public void ThePadsDPadAndAWalkAndPressLikeTheKeys()
    {
        var ui = new UiFixture();
        var navigation = UiNavigation.Install(ui.World);
        var (_, buttons, pressed) = Group(ui, "Menu", "Play", "Quit");
        foreach (var button in new[] { PadButton.DPadDown, PadButton.A })
        {
            ui.World.Input.QueuePadButton(button, true);
            ui.World.RunFrame(1f / 60f);
            ui.World.Input.QueuePadButton(button, false);
            ui.World.RunFrame(1f / 60f);
        }

        Assert.Same(buttons[1], navigation.Focused);
        Assert.Equal(["Quit"], pressed);
    }

    private static (FocusGroup Group, Button[] Buttons, List<string> Pressed) Group(UiFixture ui, string name, params string[] captions) =>
        Group(ui, name, ui.Root, captions);

    private static (FocusGroup Group, Button[] Buttons, List<string> Pressed) Group(UiFixture ui, string name, Transform parent, params string[] captions)
    {
        var panel = UiFactory.CreatePanel(parent, name);
        var group = panel.SceneObject.AddComponent<FocusGroup>();
        var pressed = new List<string>();
        var buttons = new Button[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            var caption = captions[i];
            buttons[i] = UiFactory.CreateButton(panel.Transform, caption, caption, UiFactory.Center, new Vector2(0f, -60f * i), new Vector2(200f, 50f));
            buttons[i].Clicked += () => pressed.Add(caption);
        }

        return (group, buttons, pressed);
    }

    /// <summary>Holds the keys down for one frame and lets go in the next.</summary>
    private static void Tap(World world, params Key[] keys)
    {
        foreach (var key in keys)
        {
            world.Input.QueueKey(key, true);
        }

        world.RunFrame(1f / 60f);
        foreach (var key in keys)
        {
            world.Input.QueueKey(key, false);
        }

        world.RunFrame(1f / 60f);
    }

    private sealed class EscapeProbe : Behaviour
    {
        public Action? Seen;

        protected internal override void OnUpdate()
        {
            if (World.Input.GetKeyDown(Key.Escape))
            {
                Seen?.Invoke();
            }
        }
    }
}
