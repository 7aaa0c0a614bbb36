namespace Engine.Tests;

/// <summary>
/// Tests that change process-wide state (environment variables, the current directory) run in this collection,
/// one at a time and never alongside other collections.
/// </summary>
[CollectionDefinition("ProcessWide", DisableParallelization = true)]
public sealed class ProcessWideCollection
{
}
