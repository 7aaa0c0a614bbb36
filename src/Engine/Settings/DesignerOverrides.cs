using System.Reflection;
using System.Text.Json;

namespace Engine.Settings;

/// <summary>
/// Designer values set from outside the code ("Type.field" = value), applied to every component of that type,
/// and to every settings asset of that type that a component holds, right before the component's creation step,
/// so the component starts with them as if the scene had them. Install before the scene loads
/// (<c>world.Service(w => new DesignerOverrides(w))</c>); after the load <see cref="Check"/> tells which were
/// unknown or did not fit, one line each. A later value for the same key replaces an earlier one.
/// </summary>
public sealed class DesignerOverrides
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> typeNames = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, FieldInfo[]> assetFieldsByComponent = new();

    public DesignerOverrides(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
    }

    public int Count => entries.Count;

    /// <summary>A value as typed on the command line, read according to the field's type.</summary>
    public void Set(string key, string text) => Add(key, text, default, isJson: false);

    /// <summary>A value from a settings file, read as JSON types it.</summary>
    public void Set(string key, JsonElement json) => Add(key, null, json.Clone(), isJson: true);

    /// <summary>Unknown keys and values that do not fit their field, in key order; empty when all is well.</summary>
    public List<string> Check(IReadOnlyDictionary<string, DesignerSetting> catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var problems = new List<string>();
        foreach (var (key, entry) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (!catalog.TryGetValue(key, out var setting))
            {
                problems.Add($"unknown setting {QuotedText.Quote(key)} (see --list-settings)");
                continue;
            }

            if (Resolve(entry, setting.Field) is { } problem)
            {
                problems.Add($"setting {QuotedText.Escape(key)}: {problem}");
            }
        }

        return problems;
    }

    /// <summary>Called by the lifecycle before a component's creation step.</summary>
    internal void Apply(Component c)
    {
        var type = c.GetType();
        if (typeNames.Contains(type.Name))
        {
            foreach (var f in ObjectCopier.FieldsOf(type))
            {
                ApplyField(c, type.Name, f);
            }
        }

        foreach (var holder in AssetFieldsOf(type))
        {
            if (holder.GetValue(c) is { } asset && typeNames.Contains(asset.GetType().Name))
            {
                foreach (var f in DesignerCatalog.AssetFields(asset.GetType()))
                {
                    ApplyField(asset, asset.GetType().Name, f);
                }
            }
        }
    }

    private void ApplyField(object target, string typeName, FieldInfo f)
    {
        if (DesignerCatalog.IsGameField(f) && entries.TryGetValue(typeName + "." + f.Name, out var entry) && DesignerValue.IsSupported(f.FieldType)
            && Resolve(entry, f) is null)
        {
            f.SetValue(target, entry.Value);
        }
    }

    private FieldInfo[] AssetFieldsOf(Type type)
    {
        if (!assetFieldsByComponent.TryGetValue(type, out var fields))
        {
            fields = ObjectCopier.FieldsOf(type).Where(f => DesignerCatalog.IsAsset(f.FieldType)).ToArray();
            assetFieldsByComponent[type] = fields;
        }

        return fields;
    }

    private void Add(string key, string? text, JsonElement json, bool isJson)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var dot = key.IndexOf('.');
        if (dot <= 0 || dot == key.Length - 1)
        {
            throw new ArgumentException($"{QuotedText.Quote(key)} is not a key of the form Type.field", nameof(key));
        }

        entries[key] = new Entry(text, json, isJson);
        typeNames.Add(key[..dot]);
    }

    /// <summary>Reads the entry for the field once; null when it fits, else why not.</summary>
    private static string? Resolve(Entry entry, FieldInfo field)
    {
        if (entry.Field != field)
        {
            entry.Field = field;
            entry.Value = entry.IsJson
                ? DesignerValue.FromJson(field, entry.Json, out entry.Problem)
                : DesignerValue.FromText(field, entry.Text!, out entry.Problem);
        }

        return entry.Problem;
    }

    private sealed class Entry(string? text, JsonElement json, bool isJson)
    {
        public readonly string? Text = text;
        public readonly JsonElement Json = json;
        public readonly bool IsJson = isJson;
        public FieldInfo? Field;
        public object? Value;
        public string? Problem;
    }
}
