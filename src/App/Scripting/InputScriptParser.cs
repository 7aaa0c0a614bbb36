using System.Globalization;
using System.Numerics;
using App.Io;
using Engine;

namespace App.Scripting;

/// <summary>
/// Reads input scripts: one action a line, <c>&lt;t&gt; press &lt;x&gt; &lt;y&gt;</c>, <c>move &lt;x&gt; &lt;y&gt;</c>,
/// <c>release</c>, <c>click &lt;ObjectName&gt;</c>, <c>key &lt;name&gt; down|up</c>, <c>pad button &lt;name&gt; down|up</c>,
/// <c>pad axis leftx|lefty &lt;-1..1&gt;</c>, <c>quit</c>; times in unscaled
/// seconds that never go backwards; <c>#</c> starts a comment; blank lines are skipped. Words are case-insensitive
/// except object names.
/// </summary>
public static class InputScriptParser
{
    /// <summary>Scripts are written by hand or by a recorder: a few MB is far beyond either.</summary>
    public const long MaxFileBytes = SafeFile.DefaultMaxReadBytes;

    /// <summary>
    /// Reads a script file; a missing or unreadable file is a usage problem. Only a regular file of at most
    /// <see cref="MaxFileBytes"/> is read, so a FIFO or a device cannot hang the start or fill the memory.
    /// </summary>
    public static IReadOnlyList<ScriptAction> ParseFile(string path)
    {
        string text;
        try
        {
            text = System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, MaxFileBytes)).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"script {EchoText.Escape(path)}: cannot read it ({EchoText.Reason(e)})");
        }

        return Parse(text, path);
    }

    public static IReadOnlyList<ScriptAction> Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        var previousTime = 0.0;
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var content = lines[i];
            var hash = content.IndexOf('#');
            if (hash >= 0)
            {
                content = content[..hash];
            }

            var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            var action = ParseLine(words, lineNumber, fileName);
            if (action.Time < previousTime)
            {
                throw Problem(fileName, lineNumber,
                    $"time {Format(action.Time)} is earlier than the time before it ({Format(previousTime)}); times must not go backwards");
            }

            previousTime = action.Time;
            actions.Add(action);
        }

        return actions;
    }

    private static ScriptAction ParseLine(string[] words, int line, string file)
    {
        if (!double.TryParse(words[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time))
        {
            throw Problem(file, line, $"{EchoText.Quote(words[0])} is not a time (seconds since the start, such as 1.5)");
        }

        if (words.Length < 2)
        {
            throw Problem(file, line, "an action must follow the time (press, move, release, click, key, pad or quit)");
        }

        var verb = words[1].ToLowerInvariant();
        switch (verb)
        {
            case "press":
            case "move":
                Expect(words, 4, $"{verb} <x> <y>", file, line);
                var position = new Vector2(Coordinate(words[2], "x", file, line), Coordinate(words[3], "y", file, line));
                return new ScriptAction(time, verb == "press" ? ScriptActionKind.Press : ScriptActionKind.Move, line, position);
            case "release":
                Expect(words, 2, "release", file, line);
                return new ScriptAction(time, ScriptActionKind.Release, line);
            case "click":
                Expect(words, 3, "click <ObjectName>", file, line);
                return new ScriptAction(time, ScriptActionKind.Click, line, ObjectName: words[2]);
            case "key":
                Expect(words, 4, "key <name> down|up", file, line);
                if (!ScriptKeyNames.TryParse(words[2], out var key))
                {
                    throw Problem(file, line, $"unknown key {EchoText.Quote(words[2])} (names such as Left, W, Space, Enter, 0)");
                }

                var state = words[3].ToLowerInvariant();
                if (state is not ("down" or "up"))
                {
                    throw Problem(file, line, $"a key is 'down' or 'up', not {EchoText.Quote(words[3])}");
                }

                return new ScriptAction(time, ScriptActionKind.Key, line, Key: key, KeyDown: state == "down");
            case "pad":
                return ParsePad(words, time, line, file);
            case "quit":
                Expect(words, 2, "quit", file, line);
                return new ScriptAction(time, ScriptActionKind.Quit, line);
            default:
                throw Problem(file, line, $"unknown action {EchoText.Quote(words[1])} (press, move, release, click, key, pad or quit)");
        }
    }

    private static ScriptAction ParsePad(string[] words, double time, int line, string file)
    {
        var what = words.Length > 2 ? words[2].ToLowerInvariant() : "";
        if (what == "button")
        {
            Expect(words, 5, "pad button <name> down|up", file, line);
            if (!ScriptKeyNames.TryParsePadButton(words[3], out var button))
            {
                throw Problem(file, line, $"unknown pad button {EchoText.Quote(words[3])} (A, B, X, Y, Start, Back, Up, Down, Left, Right, LB, RB)");
            }

            var state = words[4].ToLowerInvariant();
            if (state is not ("down" or "up"))
            {
                throw Problem(file, line, $"a pad button is 'down' or 'up', not {EchoText.Quote(words[4])}");
            }

            return new ScriptAction(time, ScriptActionKind.PadButton, line, PadButton: button, KeyDown: state == "down");
        }

        if (what == "axis")
        {
            Expect(words, 5, "pad axis leftx|lefty <value>", file, line);
            if (!ScriptKeyNames.TryParsePadAxis(words[3], out var axis))
            {
                throw Problem(file, line, $"unknown pad axis {EchoText.Quote(words[3])} (LeftX or LeftY)");
            }

            if (!float.TryParse(words[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value)
                || value < -1f || value > 1f)
            {
                throw Problem(file, line, $"a pad axis is a number from -1 to 1, not {EchoText.Quote(words[4])}");
            }

            return new ScriptAction(time, ScriptActionKind.PadAxis, line, PadAxis: axis, AxisValue: value);
        }

        throw Problem(file, line, "expected '<t> pad button <name> down|up' or '<t> pad axis leftx|lefty <value>'");
    }

    private static void Expect(string[] words, int count, string form, string file, int line)
    {
        if (words.Length != count)
        {
            throw Problem(file, line, $"expected '<t> {form}'");
        }
    }

    private static float Coordinate(string word, string axis, string file, int line) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw Problem(file, line, $"{axis} coordinate {EchoText.Quote(word)} is not a number of pixels");

    private static UsageException Problem(string file, int line, string problem) =>
        new($"script {EchoText.Escape(file)} line {line}: {problem}");

    private static string Format(double t) => t.ToString(CultureInfo.InvariantCulture);
}
