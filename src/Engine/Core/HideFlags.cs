namespace Engine;

/// <summary>
/// Editor-list visibility of an object. There is no editor at run time; the flag is kept so that code which hides
/// pooled or hidden helper objects states its intent, and so reports and tests can see it.
/// </summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
}
