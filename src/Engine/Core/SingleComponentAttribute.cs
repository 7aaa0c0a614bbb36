namespace Engine;

/// <summary>
/// A component kind an object may carry only once. Adding a second one is refused with one logged error and
/// the existing component is returned, so a caller that ensures one (a rigid body for a block that leaves its
/// car twice over) keeps working on the one that is there.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SingleComponentAttribute : Attribute
{
}
