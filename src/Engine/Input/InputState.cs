using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer button 0, keyboard and gamepad state as the game sees them in one frame. A driver (the window layer, an
/// input script or a test) reports edges with <see cref="QueuePointerDown()"/> and friends between frames; the
/// world latches them at the start of the next frame, so a press and a release inside one frame both show.
/// Positions are in pixels with the origin at the lower left, y up.
/// </summary>
public sealed class InputState
{
    /// <summary>One more than the highest <see cref="Key"/>: the size of a table indexed by key.</summary>
    public const int KeyCount = (int)Key.F12 + 1;
    private const int PadButtonCount = (int)PadButton.RightShoulder + 1;
    private const int PadAxisCount = (int)PadAxis.LeftY + 1;
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyPressed = new bool[KeyCount];
    private readonly bool[] keyReleased = new bool[KeyCount];
    private readonly bool[] keyQueuedDown = new bool[KeyCount];
    private readonly bool[] keyQueuedUp = new bool[KeyCount];
    private readonly bool[] keyTarget = new bool[KeyCount];

    private readonly bool[] padHeld = new bool[PadButtonCount];
    private readonly bool[] padPressed = new bool[PadButtonCount];
    private readonly bool[] padReleased = new bool[PadButtonCount];
    private readonly bool[] padQueuedDown = new bool[PadButtonCount];
    private readonly bool[] padQueuedUp = new bool[PadButtonCount];
    private readonly bool[] padTarget = new bool[PadButtonCount];
    private readonly float[] padAxes = new float[PadAxisCount];
    private readonly float[] padQueuedAxes = new float[PadAxisCount];

    private bool queuedDown;
    private bool queuedUp;
    private bool pointerTarget;
    private Vector2 queuedPosition;
    private Vector2? queuedPressPosition;
    private Vector2? queuedReleasePosition;
    private bool claimedByUi;

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>
    /// True while the current press started on a UI element: the game's pointer queries then see no button,
    /// so a press on a button does not also steer.
    /// </summary>
    public bool PointerClaimedByUi => claimedByUi;

    /// <summary>Pointer button 0 held, as the game sees it (false while the UI owns the press).</summary>
    public bool GetPointerHeld() => PointerHeld && !claimedByUi;

    public bool GetPointerPressed() => PointerPressed && !claimedByUi;

    public bool GetPointerReleased() => PointerReleased && !claimedByUi;

    public bool GetKey(Key key) => keyHeld[(int)key];

    public bool GetKeyDown(Key key) => keyPressed[(int)key];

    public bool GetKeyUp(Key key) => keyReleased[(int)key];

    /// <summary>
    /// Marks this frame's press of the key as acted on (a panel went back on Escape): later readers in the frame
    /// see no press, so one key press does one thing. The key stays held.
    /// </summary>
    public void ConsumeKeyDown(Key key) => keyPressed[(int)key] = false;

    public bool GetPadButton(PadButton button) => padHeld[(int)button];

    public bool GetPadButtonDown(PadButton button) => padPressed[(int)button];

    public bool GetPadButtonUp(PadButton button) => padReleased[(int)button];

    /// <summary>This frame's press of a pad button was acted on; see <see cref="ConsumeKeyDown"/>.</summary>
    public void ConsumePadButtonDown(PadButton button) => padPressed[(int)button] = false;

    /// <summary>The axis as latched for this frame, -1 to 1 (0 with no pad).</summary>
    public float GetPadAxis(PadAxis axis) => padAxes[(int)axis];

    /// <summary>The left stick as one vector, x to the right and y up.</summary>
    public Vector2 PadLeftStick => new(padAxes[(int)PadAxis.LeftX], padAxes[(int)PadAxis.LeftY]);

    public void QueuePadButton(PadButton button, bool down)
    {
        if (down)
        {
            padQueuedDown[(int)button] = true;
        }
        else
        {
            padQueuedUp[(int)button] = true;
        }

        padTarget[(int)button] = down;
    }

    /// <summary>The axis's position from the next frame on; values are clamped to -1..1 and NaN counts as 0.</summary>
    public void QueuePadAxis(PadAxis axis, float value) =>
        padQueuedAxes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    public void QueuePointerPosition(Vector2 pixels) => queuedPosition = pixels;

    public void QueuePointerDown()
    {
        queuedDown = true;
        pointerTarget = true;
    }

    public void QueuePointerUp()
    {
        queuedUp = true;
        pointerTarget = false;
    }

    /// <summary>
    /// A press where it happened. The frame that shows it takes this position, so a tap that came and went
    /// between two frames, or a press followed at once by a move, lands where the pointer went down.
    /// </summary>
    public void QueuePointerDown(Vector2 pixels)
    {
        queuedPressPosition ??= pixels;
        QueuePointerDown();
    }

    /// <summary>A release where it happened: a frame with a release but no press shows this position.</summary>
    public void QueuePointerUp(Vector2 pixels)
    {
        queuedReleasePosition = pixels;
        QueuePointerUp();
    }

    public void QueueKey(Key key, bool down)
    {
        if (key == Key.None)
        {
            return;
        }

        if (down)
        {
            keyQueuedDown[(int)key] = true;
        }
        else
        {
            keyQueuedUp[(int)key] = true;
        }

        keyTarget[(int)key] = down;
    }

    /// <summary>The UI system claims the press that began this frame (it landed on a UI element).</summary>
    public void ClaimPointerForUi() => claimedByUi = true;

    internal void BeginFrame()
    {
        // A claim lasts for one press: it ends at the start of the frame after the release.
        if (PointerReleased || !PointerHeld)
        {
            claimedByUi = false;
        }

        PointerPressed = queuedDown;
        PointerReleased = queuedUp;
        PointerHeld = pointerTarget || (queuedDown && !queuedUp);
        if (queuedDown && queuedUp)
        {
            PointerHeld = pointerTarget;
        }

        // A press (and the release of a tap) counts where the button went down; the move after it shows next frame.
        var position = queuedDown && queuedPressPosition is { } pressedAt ? pressedAt
            : queuedUp && queuedReleasePosition is { } releasedAt ? releasedAt
            : queuedPosition;
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        queuedDown = false;
        queuedUp = false;
        queuedPressPosition = null;
        queuedReleasePosition = null;

        for (var i = 0; i < KeyCount; i++)
        {
            keyPressed[i] = keyQueuedDown[i];
            keyReleased[i] = keyQueuedUp[i];
            keyHeld[i] = keyTarget[i];
            keyQueuedDown[i] = false;
            keyQueuedUp[i] = false;
        }

        for (var i = 0; i < PadButtonCount; i++)
        {
            padPressed[i] = padQueuedDown[i];
            padReleased[i] = padQueuedUp[i];
            padHeld[i] = padTarget[i];
            padQueuedDown[i] = false;
            padQueuedUp[i] = false;
        }

        Array.Copy(padQueuedAxes, padAxes, PadAxisCount);
    }
}
