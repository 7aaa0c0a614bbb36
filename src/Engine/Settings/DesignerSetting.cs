using System.Reflection;

namespace Engine.Settings;

/// <summary>One designer value that can be set from outside: "Type.field", its field, and its value in the scene.</summary>
public sealed record DesignerSetting(string Key, FieldInfo Field, object? Default)
{
    public string DefaultText => DesignerValue.Format(Default);
}
