using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace App.Scripting;

/// <summary>
/// Writes down a run's input as an input script, so that the same seed and options with <c>--script</c> play the
/// run again exactly. It reads what the world latched at the start of each frame (pointer edges, position, key
/// and pad button edges, pad axes) and stamps it with that frame's start time, which is when the script player hands it back; the
/// order of a press and a release inside one frame follows from the button state they left. The last line
/// quits before the last frame the run had, so the replay stops after the same frames.
/// Replays are exact when both runs advance frames by the same steps: headless runs always do, and a windowed
/// run that records or plays a script advances by 1/60 s a frame.
/// </summary>
public sealed class InputRecorder : IEarlyFrameSystem
{
    private const int KeyCount = InputState.KeyCount;
    private readonly StringBuilder lines = new();
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] padHeld = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] padAxes = new float[Enum.GetValues<PadAxis>().Length];
    private Vector2 position;
    private bool pointerHeld;
    private double frameStart;
    private double lastFrameStart = -1;

    public InputRecorder(IEnumerable<string> header)
    {
        ArgumentNullException.ThrowIfNull(header);
        foreach (var line in header)
        {
            lines.Append("# ").Append(line).Append('\n');
        }
    }

    public void EarlyUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // The clock has already moved on by this frame's delta; the frame began where the last one's clock stood.
        var t = frameStart;
        frameStart = world.Time.UnscaledTimeAsDouble;
        lastFrameStart = t;
        var input = world.Input;

        if (input.PointerPressed && input.PointerReleased)
        {
            // Both edges in one frame: the button's state after the frame says which came last.
            if (input.PointerHeld)
            {
                Line(t, "release");
                Line(t, "press " + Xy(input.PointerPosition));
            }
            else
            {
                Line(t, "press " + Xy(input.PointerPosition));
                Line(t, "release");
            }
        }
        else if (input.PointerPressed)
        {
            Line(t, "press " + Xy(input.PointerPosition));
        }
        else
        {
            if (input.PointerPosition != position)
            {
                Line(t, "move " + Xy(input.PointerPosition));
            }

            if (input.PointerReleased || (pointerHeld && !input.PointerHeld))
            {
                Line(t, "release");
            }
        }

        position = input.PointerPosition;
        pointerHeld = input.PointerHeld;

        for (var i = 1; i < KeyCount; i++)
        {
            var key = (Key)i;
            bool down = input.GetKeyDown(key), up = input.GetKeyUp(key), now = input.GetKey(key);
            if (down && up)
            {
                KeyLine(t, key, now ? "up" : "down");
                KeyLine(t, key, now ? "down" : "up");
            }
            else if (down || (now && !held[i]))
            {
                KeyLine(t, key, "down");
            }
            else if (up || (!now && held[i]))
            {
                KeyLine(t, key, "up");
            }

            held[i] = now;
        }

        RecordPad(t, input);
    }

    private void RecordPad(double t, InputState input)
    {
        for (var i = 0; i < padAxes.Length; i++)
        {
            var value = input.GetPadAxis((PadAxis)i);
            if (value != padAxes[i])
            {
                Line(t, $"pad axis {(PadAxis)i} {value.ToString("R", CultureInfo.InvariantCulture)}");
                padAxes[i] = value;
            }
        }

        for (var i = 0; i < padHeld.Length; i++)
        {
            var button = (PadButton)i;
            bool down = input.GetPadButtonDown(button), up = input.GetPadButtonUp(button), now = input.GetPadButton(button);
            if (down && up)
            {
                Line(t, $"pad button {button} {(now ? "up" : "down")}");
                Line(t, $"pad button {button} {(now ? "down" : "up")}");
            }
            else if (down || (now && !padHeld[i]))
            {
                Line(t, $"pad button {button} down");
            }
            else if (up || (!now && padHeld[i]))
            {
                Line(t, $"pad button {button} up");
            }

            padHeld[i] = now;
        }
    }

    /// <summary>The script so far, ending with a quit before the run's last frame.</summary>
    public string Text()
    {
        var text = new StringBuilder(lines.ToString());
        if (lastFrameStart >= 0)
        {
            text.Append(Format(lastFrameStart)).Append(" quit\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// Writes the script so a reader never sees half of it: a regular file is replaced atomically, a device or a
    /// FIFO is written into and a link written through (see <see cref="SafeFile"/>).
    /// </summary>
    public void Write(string path) => SafeFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(Text()));

    private void KeyLine(double t, Key key, string state) => Line(t, $"key {key} {state}");

    private void Line(double t, string action) => lines.Append(Format(t)).Append(' ').Append(action).Append('\n');

    private static string Xy(Vector2 p) =>
        p.X.ToString("R", CultureInfo.InvariantCulture) + " " + p.Y.ToString("R", CultureInfo.InvariantCulture);

    private static string Format(double t) => t.ToString("R", CultureInfo.InvariantCulture);
}
