namespace Engine;

/// <summary>
/// Marks a non-public field as a designer value: it is copied when a template is copied, like a public
/// field. Public fields are designer values unless marked <see cref="NotCopiedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute
{
}
