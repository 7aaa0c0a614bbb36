namespace Engine;

/// <summary>The one type a preference key currently holds.</summary>
internal enum PreferenceKind
{
    Int,
    Float,
    Text,
}
