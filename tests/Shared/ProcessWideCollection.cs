namespace Tests.Shared;

/// <summary>
/// Tests that touch what the whole process shares run in this collection, one at a time and never alongside other
/// collections: environment variables, the current directory, and the executable's default files that runs
/// without their own paths read. Game state is not among them: every world has its own, and
/// <see cref="Engine.World.Current"/> is per thread. Each test project compiles its own copy of this definition;
/// tests join it with <c>[Collection("ProcessWide")]</c>.
/// </summary>
[CollectionDefinition("ProcessWide", DisableParallelization = true)]
public sealed class ProcessWideCollection
{
}
