namespace Engine;

/// <summary>
/// Marks a non-public field as a designer value: it is copied when a template is copied, like a public
/// field. Public fields are designer values unless marked <see cref="NotCopiedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute
{
    /// <summary>
    /// For an array: the array is the component's own (its setters copy into it, it is never handed out), so a
    /// copy made from a recycled component fills the array it kept in place when the lengths agree, instead of
    /// cloning the template's anew.
    /// </summary>
    public bool Owned { get; init; }
}
