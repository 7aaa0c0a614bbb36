namespace App.Tests;

/// <summary>
/// Runs of the executable's code set <see cref="Engine.World.Current"/> and read environment variables: they run
/// one at a time and never alongside other collections.
/// </summary>
[CollectionDefinition("ProcessWide", DisableParallelization = true)]
public sealed class ProcessWideCollection
{
}
