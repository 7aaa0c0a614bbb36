using System.Numerics;
using App.Scripting;
using Engine;

namespace App.Tests.Scripting;

public class InputScriptParserTests
{
    [Fact]
    public void EveryActionIsReadWithCommentsBlankLinesAndAnyCase()
    {
        const string script = """
            # warm-up
            0 press 10 20
            0.5 MOVE 30.5 -4   # off the bottom edge is allowed
            0.5 release

            1 click TestButton
            1.25 key left down
            1.5 Key SPACE up
            1.5 key 7 down
            1.5 key w Down
            1.75 pad button A down
            1.75 PAD Button up up
            1.75 pad axis leftx -0.5
            1.75 pad axis LeftY 1
            2 quit
            """;

        var actions = InputScriptParser.Parse(script.Replace("\n", "\r\n"), "s.txt");

        Assert.Equal(
            new[]
            {
                new ScriptAction(0, ScriptActionKind.Press, 2, new Vector2(10, 20)),
                new ScriptAction(0.5, ScriptActionKind.Move, 3, new Vector2(30.5f, -4)),
                new ScriptAction(0.5, ScriptActionKind.Release, 4),
                new ScriptAction(1, ScriptActionKind.Click, 6, ObjectName: "TestButton"),
                new ScriptAction(1.25, ScriptActionKind.Key, 7, Key: Key.Left, KeyDown: true),
                new ScriptAction(1.5, ScriptActionKind.Key, 8, Key: Key.Space, KeyDown: false),
                new ScriptAction(1.5, ScriptActionKind.Key, 9, Key: Key.Digit7, KeyDown: true),
                new ScriptAction(1.5, ScriptActionKind.Key, 10, Key: Key.W, KeyDown: true),
                new ScriptAction(1.75, ScriptActionKind.PadButton, 11, PadButton: PadButton.A, KeyDown: true),
                new ScriptAction(1.75, ScriptActionKind.PadButton, 12, PadButton: PadButton.DPadUp, KeyDown: false),
                new ScriptAction(1.75, ScriptActionKind.PadAxis, 13, PadAxis: PadAxis.LeftX, AxisValue: -0.5f),
                new ScriptAction(1.75, ScriptActionKind.PadAxis, 14, PadAxis: PadAxis.LeftY, AxisValue: 1f),
                new ScriptAction(2, ScriptActionKind.Quit, 15),
            },
            actions);
    }

    [Theory]
    [InlineData("soon press 1 2", 1, "'soon' is not a time")]
    [InlineData("-1 release", 1, "'-1' is not a time")]
    [InlineData("1", 1, "an action must follow the time")]
    [InlineData("# c\n1 jump", 2, "unknown action 'jump'")]
    [InlineData("1 press 5", 1, "expected '<t> press <x> <y>'")]
    [InlineData("1 move 5 six", 1, "y coordinate 'six' is not a number")]
    [InlineData("1 release now", 1, "expected '<t> release'")]
    [InlineData("1 click", 1, "expected '<t> click <ObjectName>'")]
    [InlineData("1 click Two Words", 1, "expected '<t> click <ObjectName>'")]
    [InlineData("1 key f5 down", 1, "unknown key 'f5'")]
    [InlineData("1 key none down", 1, "unknown key 'none'")]
    [InlineData("1 key 12 down", 1, "unknown key '12'")]
    [InlineData("1 key a pressed", 1, "a key is 'down' or 'up', not 'pressed'")]
    [InlineData("1 quit now", 1, "expected '<t> quit'")]
    [InlineData("1 pad", 1, "expected '<t> pad button <name> down|up' or")]
    [InlineData("1 pad button z down", 1, "unknown pad button 'z'")]
    [InlineData("1 pad button a held", 1, "a pad button is 'down' or 'up', not 'held'")]
    [InlineData("1 pad axis rightx 0.5", 1, "unknown pad axis 'rightx'")]
    [InlineData("1 pad axis 0 0.5", 1, "unknown pad axis '0'")]
    [InlineData("1 pad axis leftx 1.5", 1, "a pad axis is a number from -1 to 1, not '1.5'")]
    [InlineData("1 pad axis leftx NaN", 1, "a pad axis is a number from -1 to 1, not 'NaN'")]
    [InlineData("2 release\n\n1 release", 3, "time 1 is earlier than the time before it (2)")]
    public void ProblemsNameTheFileAndLine(string script, int line, string expected)
    {
        var error = Assert.Throws<UsageException>(() => InputScriptParser.Parse(script, "moves.txt"));
        Assert.StartsWith($"script moves.txt line {line}: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void AMissingScriptFileIsAUsageProblem()
    {
        var error = Assert.Throws<UsageException>(() => InputScriptParser.ParseFile("/no/such/script.txt"));
        Assert.StartsWith("script /no/such/script.txt: cannot read it", error.Message);
    }
}
