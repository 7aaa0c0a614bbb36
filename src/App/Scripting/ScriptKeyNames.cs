using Engine;

namespace App.Scripting;

/// <summary>Key names of input scripts: the engine's key names in any case, and the digits 0 to 9.</summary>
public static class ScriptKeyNames
{
    private static readonly Dictionary<string, Key> Names = Build();

    public static bool TryParse(string name, out Key key) => Names.TryGetValue(name, out key);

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
