namespace Window.Tests;

/// <summary>
/// Tests that open real windows run one at a time: they share one X display, and the click test finds its
/// window among those on it.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualScreen>
{
}
