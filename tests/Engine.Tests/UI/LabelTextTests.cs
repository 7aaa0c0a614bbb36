using Engine.UI;

namespace Engine.Tests.UI;

public class LabelTextTests
{
    [Fact]
    public void ATextWrittenAsCharactersReadsAsItselfUntilAStringReplacesIt()
    {
        var ui = new UiFixture();
        var label = ui.World.CreateObject("L", ui.Root).AddComponent<Label>();
        label.Text = "designer text";

        // A long line, then a shorter one in the same buffer: only the shorter one shows, as drawn and as read.
        label.SetText("12 - a rather long nickname for a car".AsSpan());
        label.SetText("13 - Bo".AsSpan());
        Assert.Equal("13 - Bo", label.TextSpan.ToString());
        Assert.Equal("13 - Bo", label.Text);

        // Read once, written again: the new characters stand, not the string made at the read.
        label.SetText("14 - Bo".AsSpan());
        Assert.Equal("14 - Bo", label.TextSpan.ToString());
        Assert.Equal("14 - Bo", label.Text);

        // A string set afterwards replaces the characters, and characters written after it replace the string.
        label.SetText("15 - Bo".AsSpan());
        label.Text = "0:59";
        Assert.Equal("0:59", label.TextSpan.ToString());
        Assert.Equal("0:59", label.Text);
        label.SetText(string.Empty.AsSpan());
        Assert.Equal(string.Empty, label.Text);
    }
}
