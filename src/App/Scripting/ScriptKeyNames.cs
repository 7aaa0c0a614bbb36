using Engine;

namespace App.Scripting;

/// <summary>Key names of input scripts: the engine's key names in any case, and the digits 0 to 9.</summary>
public static class ScriptKeyNames
{
    private static readonly Dictionary<string, Key> Names = Build();

    private static readonly Dictionary<string, PadButton> PadButtons = BuildPadButtons();

    public static bool TryParse(string name, out Key key) => Names.TryGetValue(name, out key);

    /// <summary>Pad buttons: their engine names in any case (A, Start, DPadUp, LeftShoulder), and up, down, left, right, lb, rb.</summary>
    public static bool TryParsePadButton(string name, out PadButton button) => PadButtons.TryGetValue(name, out button);

    /// <summary>Pad axes: leftx and lefty in any case.</summary>
    public static bool TryParsePadAxis(string name, out PadAxis axis) =>
        Enum.TryParse(name, ignoreCase: true, out axis) && Enum.IsDefined(axis) && !char.IsDigit(name[0]) && name[0] != '-';

    private static Dictionary<string, PadButton> BuildPadButtons()
    {
        var names = new Dictionary<string, PadButton>(StringComparer.OrdinalIgnoreCase);
        foreach (var button in Enum.GetValues<PadButton>())
        {
            names[button.ToString()] = button;
        }

        names["up"] = PadButton.DPadUp;
        names["down"] = PadButton.DPadDown;
        names["left"] = PadButton.DPadLeft;
        names["right"] = PadButton.DPadRight;
        names["lb"] = PadButton.LeftShoulder;
        names["rb"] = PadButton.RightShoulder;
        return names;
    }

    private static Dictionary<string, Key> Build()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                names[key.ToString()] = key;
            }
        }

        for (var d = 0; d <= 9; d++)
        {
            names[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + d;
        }

        return names;
    }
}
