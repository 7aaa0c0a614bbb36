using Engine;

namespace Utilities.Patterns;

/// <summary>
/// The live instance of each singleton class in one world (a world service): a kept singleton lives across the
/// world's scene loads, and worlds side by side each have their own.
/// </summary>
internal sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Behaviour> instances = new();

    public static SingletonRegistry Of(World world) => world.Service(static _ => new SingletonRegistry());

    public T? Get<T>() where T : Behaviour => instances.TryGetValue(typeof(T), out var found) ? (T)found : null;

    public void Set<T>(T instance) where T : Behaviour => instances[typeof(T)] = instance;
}
