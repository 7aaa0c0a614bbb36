using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiEventSystemTests
{
    private static readonly Vector2 ScreenCentre = new(270, 480);
    private static readonly Vector2 Outside = new(30, 30);

    [Fact]
    public void APressOnAButtonIsClaimedSoTheGameNeverSeesIt()
    {
        var ui = new UiFixture();
        var button = CentredButton(ui);
        var gameSawPress = false;
        var gameSawHeld = false;
        ui.World.CreateObject("Game").AddComponent<PointerProbe>().Seen = (pressed, held) =>
        {
            gameSawPress |= pressed;
            gameSawHeld |= held;
        };

        ui.Press(ScreenCentre);
        ui.MoveTo(ScreenCentre + new Vector2(3, 0));
        ui.Release();

        Assert.False(gameSawPress);
        Assert.False(gameSawHeld);
        Assert.True(ui.World.Input.PointerClaimedByUi);

        // The claim ends with that press: a press beside the button reaches the game again.
        ui.Press(Outside);
        Assert.True(gameSawPress);
        Assert.True(ui.World.Input.GetPointerHeld());
        Assert.NotNull(button);
    }

    [Fact]
    public void AClickIsAPressAndAReleaseOverTheSameButton()
    {
        var ui = new UiFixture();
        var button = CentredButton(ui);
        var clicks = 0;
        button.Clicked += () => clicks++;

        ui.Press(ScreenCentre);
        Assert.Equal(0, clicks); // nothing on the press itself
        ui.Release();
        Assert.Equal(1, clicks);

        ui.Press(ScreenCentre);
        ui.Release(Outside); // slid off before letting go
        ui.Press(Outside);
        ui.Release(ScreenCentre); // slid on: the press did not start on the button
        Assert.Equal(1, clicks);

        // Press and release reported in one frame still click.
        ui.World.Input.QueuePointerPosition(ScreenCentre);
        ui.World.Input.QueuePointerDown();
        ui.World.Input.QueuePointerUp();
        ui.World.RunFrame(1f / 60f);
        Assert.Equal(2, clicks);

        // A tap with its own positions, after which the pointer moved off before the frame: it clicks where it
        // landed, and the move shows in the next frame.
        ui.World.Input.QueuePointerDown(ScreenCentre);
        ui.World.Input.QueuePointerUp(ScreenCentre);
        ui.World.Input.QueuePointerPosition(Outside);
        ui.World.RunFrame(1f / 60f);
        Assert.Equal(3, clicks);
        Assert.Equal(ScreenCentre, ui.World.Input.PointerPosition);
        ui.World.RunFrame(1f / 60f);
        Assert.Equal(Outside, ui.World.Input.PointerPosition);

        // A release with its own position beside the button does not click, wherever the pointer is by the frame.
        ui.Press(ScreenCentre);
        ui.World.Input.QueuePointerUp(Outside);
        ui.World.Input.QueuePointerPosition(ScreenCentre);
        ui.World.RunFrame(1f / 60f);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void TheTopmostTargetTakesThePressAndALabelPassesItToItsButton()
    {
        var ui = new UiFixture();
        var below = CentredButton(ui, "Below");
        var above = CentredButton(ui, "Above");
        var overlayCanvas = UiFactory.CreateCanvas(ui.World, "Overlay", sortOrder: 1);
        var hiddenPanel = UiFactory.CreatePanel(overlayCanvas.Transform, "Hidden");
        var hiddenButton = CentredButton(ui, "InHiddenPanel", hiddenPanel.Transform);
        hiddenPanel.Hide();
        var log = new List<string>();
        below.Clicked += () => log.Add("below");
        above.Clicked += () => log.Add("above");
        hiddenButton.Clicked += () => log.Add("hidden");

        // The press lands on the label child of "Above" (a raycast target here): it bubbles to the button.
        above.GetComponentInChildren<Label>()!.RaycastTarget = true;
        ui.Click(ScreenCentre);
        hiddenPanel.Show();
        ui.Click(ScreenCentre);

        Assert.Equal(new[] { "above", "hidden" }, log);
    }

    [Fact]
    public void ControlsThatCannotBeUsedDoNotClick()
    {
        var ui = new UiFixture();
        var button = CentredButton(ui);
        var clicks = 0;
        button.Clicked += () => clicks++;

        button.Interactable = false;
        ui.Click(ScreenCentre);
        Assert.True(ui.World.Input.PointerClaimedByUi); // still a UI press: it must not steer either
        button.Interactable = true;
        button.Enabled = false;
        ui.Click(ScreenCentre);
        button.Enabled = true;
        ui.Click(ScreenCentre);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonShowsItsPressedStateOnlyWhileHeldOverIt()
    {
        var ui = new UiFixture();
        var button = CentredButton(ui);
        var image = button.GetComponent<Image>()!;

        ui.Press(ScreenCentre);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, image.Tint);
        ui.MoveTo(Outside);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalTint, image.Tint);
        ui.MoveTo(ScreenCentre);
        Assert.True(button.IsPressed);
        ui.Release();
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalTint, image.Tint);
    }

    [Fact]
    public void AToggleFlipsOnEachClickAndReportsTheNewValue()
    {
        var ui = new UiFixture();
        var toggle = UiFactory.CreateToggle(ui.Root, "Sound", "Sound", isOn: true, UiFactory.Center, Vector2.Zero);
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;

        ui.Click(ScreenCentre);
        ui.Click(ScreenCentre);
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false; // no change, no event

        Assert.Equal(new[] { false, true }, values);
        Assert.False(toggle.Checkmark!.Enabled);
    }

    [Fact]
    public void ADragBeginsPastTheThresholdAndCarriesEachFramesMovement()
    {
        var ui = new UiFixture();
        var area = UiFactory.CreateImage(ui.Root, "DragArea", Color.Clear, UiFactory.Center, Vector2.Zero, new Vector2(400, 400));
        var recorder = area.SceneObject.AddComponent<DragRecorder>();
        ui.Events.DragThreshold = 10f;

        ui.Press(ScreenCentre);
        ui.MoveTo(ScreenCentre + new Vector2(4, 0));   // within the threshold: no drag yet
        ui.MoveTo(ScreenCentre + new Vector2(12, 0));  // 12 px from the press: the drag begins with this frame's 8 px
        ui.MoveTo(ScreenCentre + new Vector2(12, 0));  // no movement, no callback
        ui.MoveTo(ScreenCentre + new Vector2(12, -5));
        ui.Release(ScreenCentre + new Vector2(15, -5));

        Assert.Equal(new[] { "begin 8,0", "drag 8,0", "drag 0,-5", "end 3,0" }, recorder.Calls);
    }

    [Fact]
    public void ADragAreaSharesThePressWithTheGameAndADragElsewhereCancelsTheClick()
    {
        var ui = new UiFixture();
        var area = UiFactory.CreateImage(ui.Root, "DragArea", Color.Clear, UiFactory.Center, Vector2.Zero, new Vector2(540, 960));
        var recorder = area.SceneObject.AddComponent<DragRecorder>();
        var button = CentredButton(ui, "Button", area.Transform);
        var clicks = 0;
        button.Clicked += () => clicks++;

        ui.Press(Outside);
        Assert.True(ui.World.Input.GetPointerHeld()); // only a drag handler under it: the game still steers
        ui.Release();

        ui.Press(ScreenCentre);
        ui.MoveTo(ScreenCentre + new Vector2(0, 30)); // the drag goes to the area above the button's chain
        ui.Release(ScreenCentre);

        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "begin 0,30", "drag 0,30", "end 0,-30" }, recorder.Calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        var ui = new UiFixture();
        ui.World.Log.WriteToConsole = false;
        ui.World.Log.StartCapture();
        var button = CentredButton(ui);
        button.Clicked += () => throw new InvalidOperationException("boom");

        ui.Click(ScreenCentre);
        ui.Click(ScreenCentre);

        Assert.Equal(2, ui.World.Log.Captured.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom")));
    }

    private static Button CentredButton(UiFixture ui, string name = "Button", Transform? parent = null) =>
        UiFactory.CreateButton(parent ?? ui.Root, name, name, UiFactory.Center, Vector2.Zero, new Vector2(200, 80));

    /// <summary>Stands in for game code that steers from the pointer.</summary>
    private sealed class PointerProbe : Behaviour
    {
        public Action<bool, bool>? Seen;

        protected internal override void OnUpdate() =>
            Seen?.Invoke(World.Input.GetPointerPressed(), World.Input.GetPointerHeld());
    }
}
