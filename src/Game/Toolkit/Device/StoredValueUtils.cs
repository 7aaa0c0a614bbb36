using System.Globalization;
using Engine;

/// <summary>
/// Doubles in the preferences store, as text. Values are written culture-independently in round-trip form (so every
/// double reads back exactly, on any machine); reading also accepts the device culture's form.
/// Without a store in the current world, writes are dropped and reads give the default.
/// </summary>
public static class StoredValueUtils
{
    public static void SetDouble(string key, double value) =>
        Store()?.SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static double GetDouble(string key, double defaultValue = 0)
    {
        var store = Store();
        if (store is null || !store.HasKey(key))
        {
            return defaultValue;
        }

        var text = store.GetString(key);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value))
        {
            return value;
        }

        World.Current!.Log.Error("StoredValueUtils - GetDouble: Key '" + key + "' try parse error.");
        return defaultValue;
    }

    private static Preferences? Store() => World.Current?.GetService<Preferences>();
}
