using Engine;

namespace Game.Tests.Support;

/// <summary>
/// Builds objects under a switched-off root so designer fields can be set before any creation hook runs,
/// the way a scene's objects arrive with their values; <see cref="Go"/> then switches everything on at once.
/// </summary>
internal sealed class Staging
{
    public Staging(World world, string name = "staging")
    {
        World = world;
        Root = world.CreateObject(name);
        Root.SetActive(false);
    }

    public World World { get; }

    public SceneObject Root { get; }

    public T Add<T>(string name, Transform? parent = null) where T : Component, new() =>
        World.CreateObject(name, parent ?? Root.Transform).AddComponent<T>();

    public SceneObject Object(string name, Transform? parent = null) => World.CreateObject(name, parent ?? Root.Transform);

    public void Go() => Root.SetActive(true);
}
