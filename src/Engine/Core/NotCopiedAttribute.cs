namespace Engine;

/// <summary>Keeps a public field out of template copies: the copy keeps the value its constructor gave.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
