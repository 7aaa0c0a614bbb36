namespace Engine.Rendering;

/// <summary>
/// The world's drawable components that are switched on: mesh renderers, particle systems and cameras register
/// themselves when enabled and leave when disabled, so a drawing layer never has to walk the scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly SlotList<MeshRenderer> meshRenderers = new();
    private readonly SlotList<ParticleSystem> particleSystems = new();
    private readonly SlotList<SpriteRenderer> spriteRenderers = new();
    private readonly SlotList<TextMesh> textMeshes = new();
    private readonly List<Camera> cameras = new();

    /// <summary>The registry of <paramref name="world"/>, made on first use.</summary>
    public static RenderRegistry For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static _ => new RenderRegistry());
    }

    /// <summary>Enabled mesh renderers on active objects, in no particular order.</summary>
    public ReadOnlySpan<MeshRenderer> MeshRenderers => meshRenderers.Items;

    /// <summary>Enabled particle systems on active objects, in no particular order.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSystems => particleSystems.Items;

    /// <summary>Enabled sprite renderers on active objects, in no particular order.</summary>
    public ReadOnlySpan<SpriteRenderer> SpriteRenderers => spriteRenderers.Items;

    /// <summary>Enabled 3D texts on active objects, in no particular order.</summary>
    public ReadOnlySpan<TextMesh> TextMeshes => textMeshes.Items;

    /// <summary>Enabled cameras on active objects, lowest <see cref="Camera.Depth"/> first (drawn first).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(MeshRenderer r) => meshRenderers.Add(r);

    internal void Remove(MeshRenderer r) => meshRenderers.Remove(r);

    internal void Add(ParticleSystem p) => particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);

    internal void Add(SpriteRenderer s) => spriteRenderers.Add(s);

    internal void Remove(SpriteRenderer s) => spriteRenderers.Remove(s);

    internal void Add(TextMesh t) => textMeshes.Add(t);

    internal void Remove(TextMesh t) => textMeshes.Remove(t);

    internal void Add(Camera camera)
    {
        if (cameras.Contains(camera))
        {
            return;
        }

        // Stable by depth: among equal depths the camera enabled first draws first.
        var i = cameras.Count;
        while (i > 0 && cameras[i - 1].Depth > camera.Depth)
        {
            i--;
        }

        cameras.Insert(i, camera);
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Reorder(Camera camera)
    {
        if (cameras.Remove(camera))
        {
            Add(camera);
        }
    }
}
