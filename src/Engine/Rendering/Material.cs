namespace Engine.Rendering;

/// <summary>
/// A drawing asset: named colour properties, of which "_Color" is the main colour. Materials are shared by
/// reference between renderers; a renderer's own copy (<see cref="MeshRenderer.Materials"/>) is made with the
/// copy constructor so that changing it leaves every other renderer alone.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The property that holds the main colour.</summary>
    public const string MainColorProperty = "_Color";

    private string name;
    private Color mainColor = Color.White;

    // Only materials that use more than the main colour pay for a dictionary.
    private Dictionary<string, Color>? otherColors;

    public Material(string name = "Material")
    {
        this.name = name ?? string.Empty;
    }

    /// <summary>A new material with the same name and property values as <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        mainColor = source.mainColor;
        if (source.otherColors is not null)
        {
            otherColors = new Dictionary<string, Color>(source.otherColors, StringComparer.Ordinal);
        }
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>The "_Color" property.</summary>
    public Color MainColor
    {
        get => mainColor;
        set => mainColor = value;
    }

    /// <summary>Whether the property has been set (the main colour always counts as set).</summary>
    public bool HasProperty(string property) =>
        property == MainColorProperty || (otherColors?.ContainsKey(property) ?? false);

    /// <summary>The colour under <paramref name="property"/>; an unset property reads as transparent black.</summary>
    public Color GetColor(string property)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (property == MainColorProperty)
        {
            return mainColor;
        }

        return otherColors is not null && otherColors.TryGetValue(property, out var c) ? c : Color.Clear;
    }

    public void SetColor(string property, Color value)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (property == MainColorProperty)
        {
            mainColor = value;
            return;
        }

        otherColors ??= new Dictionary<string, Color>(StringComparer.Ordinal);
        otherColors[property] = value;
    }
}
