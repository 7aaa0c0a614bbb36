namespace Game.Tests;

/// <summary>Tests that touch process-wide statics (the current world, static events and registries) run one at a time.</summary>
[CollectionDefinition("ProcessWide", DisableParallelization = true)]
public sealed class ProcessWideCollection
{
}
