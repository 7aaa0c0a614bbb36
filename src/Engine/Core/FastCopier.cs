namespace Engine;

/// <summary>How often a component type has been copied by reflection, and its compiled copier once there is one.</summary>
internal sealed class FastCopier
{
    public int Uses;

    public volatile Action<Component, Component, CopyContext>? Compiled;

    /// <summary>Runs on a worker thread; a type that cannot be compiled stays with reflection.</summary>
    public void TryCompile(Type type)
    {
        try
        {
            Compiled = ObjectCopier.Compile(type);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
        }
    }
}
