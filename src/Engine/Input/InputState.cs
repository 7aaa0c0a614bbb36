using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer button 0 and keyboard state as the game sees them in one frame. A driver (the window layer, an
/// input script or a test) reports edges with <see cref="QueuePointerDown()"/> and friends between frames; the
/// world latches them at the start of the next frame, so a press and a release inside one frame both show.
/// Positions are in pixels with the origin at the lower left, y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyPressed = new bool[KeyCount];
    private readonly bool[] keyReleased = new bool[KeyCount];
    private readonly bool[] keyQueuedDown = new bool[KeyCount];
    private readonly bool[] keyQueuedUp = new bool[KeyCount];
    private readonly bool[] keyTarget = new bool[KeyCount];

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
    }
}
