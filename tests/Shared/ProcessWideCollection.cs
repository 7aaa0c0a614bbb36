namespace Tests.Shared;

/// <summary>
/// Tests that touch process-wide state run in this collection, one at a time and never alongside other
/// collections: environment variables, the current directory, <see cref="Engine.World.Current"/> and the
/// static registries and hosts that work in it. Each test project compiles its own copy of this definition;
/// tests join it with <c>[Collection("ProcessWide")]</c>.
/// </summary>
[CollectionDefinition("ProcessWide", DisableParallelization = true)]
public sealed class ProcessWideCollection
{
}
