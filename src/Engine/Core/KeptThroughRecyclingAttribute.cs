namespace Engine;

/// <summary>
/// Marks a private field that a recycled component keeps when it is made new again (see
/// <see cref="World.InstantiateRecycled"/>): its value holds in every life of the component, such as a delegate over
/// one of the component's own methods, made once instead of at every life's start. The component must treat a
/// value it finds there as its own; anything that can differ from one life to the next does not belong here.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptThroughRecyclingAttribute : Attribute
{
}
