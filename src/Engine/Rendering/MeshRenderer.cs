using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a built-in mesh at its object's transform. Materials come as an array: the first is the lit body, the
/// second (when present) the outline, drawn flat in its own colour. <see cref="SharedMaterials"/> are shared
/// with every other renderer that holds them; <see cref="Materials"/> gives this renderer its own copies,
/// made once on first use, so changing them touches nothing else.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRegistrySlot
{
    [Designer]
    private MeshKind mesh = MeshKind.Cube;

    // Its own: every setter copies into it. A recycled renderer's copy refills it (a car's cube, a slot copy).
    [Designer(Owned = true)]
    private Material?[] sharedMaterials = [];

    // Which slots hold this renderer's own copies. Not copied with a template: a copy starts by sharing the
    // template's materials and makes its own copies when asked.
    private bool[] ownedSlots = [];

    private int cachedTransformVersion = -1;
    private Matrix4x4 cachedLocalToWorld;

    int IRegistrySlot.RegistrySlot { get; set; } = -1;

    public MeshKind Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => sharedMaterials.Length;

    /// <summary>
    /// A copy of the material array. Setting copies the given array in (later changes to the caller's array
    /// do not reach the renderer); the new materials are shared, not owned.
    /// </summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            value ??= [];
            if (sharedMaterials.Length != value.Length)
            {
                sharedMaterials = new Material?[value.Length];
            }

            Array.Copy(value, sharedMaterials, value.Length);
            Array.Clear(ownedSlots);
        }
    }

    /// <summary>The first material slot (the body), or null when there is none.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>
    /// This renderer's own copies of all its materials, made on first use (a slot that already holds an own
    /// copy keeps it). Returns a new array; the materials in it are the live ones.
    /// Setting takes the given materials as this renderer's own.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++)
            {
                EnsureOwned(i);
            }

            return (Material?[])sharedMaterials.Clone();
        }
        set
        {
            SharedMaterials = value;
            EnsureOwnedFlags();
            for (var i = 0; i < sharedMaterials.Length; i++)
            {
                ownedSlots[i] = sharedMaterials[i] is not null;
            }
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use); null without materials.</summary>
    public Material? Material
    {
        get
        {
            if (sharedMaterials.Length == 0)
            {
                return null;
            }

            EnsureOwned(0);
            return sharedMaterials[0];
        }
        set
        {
            SetSharedMaterial(0, value);
            ownedSlots[0] = value is not null;
        }
    }

    /// <summary>The material in a slot without copying anything; null for an empty or missing slot.</summary>
    public Material? GetSharedMaterial(int index) =>
        (uint)index < (uint)sharedMaterials.Length ? sharedMaterials[index] : null;

    /// <summary>Puts a shared material into a slot, growing the array when the slot is past its end.</summary>
    public void SetSharedMaterial(int index, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= sharedMaterials.Length)
        {
            Array.Resize(ref sharedMaterials, index + 1);
        }

        sharedMaterials[index] = material;
        EnsureOwnedFlags();
        ownedSlots[index] = false;
    }

    /// <summary>Main colour of the body material (white without one).</summary>
    public Color BodyColor => GetSharedMaterial(0)?.MainColor ?? Color.White;

    /// <summary>Main colour of the outline material; without one the outline takes the body colour (invisible).</summary>
    public Color OutlineColor => GetSharedMaterial(1)?.MainColor ?? BodyColor;

    /// <summary>
    /// Object-to-world matrix in System.Numerics' row-vector convention (translation in M41..M43), recomputed
    /// only when the transform has moved since the last read.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var t = Transform;
            if (t.Version != cachedTransformVersion)
            {
                cachedLocalToWorld = Matrix4x4.CreateScale(t.LossyScale)
                    * Matrix4x4.CreateFromQuaternion(t.Rotation)
                    * Matrix4x4.CreateTranslation(t.Position);
                cachedTransformVersion = t.Version;
            }

            return cachedLocalToWorld;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Remove(this);

    private void EnsureOwned(int index)
    {
        EnsureOwnedFlags();
        if (ownedSlots[index] || sharedMaterials[index] is not { } source)
        {
            return;
        }

        sharedMaterials[index] = new Material(source) { Name = source.Name + " (Instance)" };
        ownedSlots[index] = true;
    }

    private void EnsureOwnedFlags()
    {
        if (ownedSlots.Length != sharedMaterials.Length)
        {
            Array.Resize(ref ownedSlots, sharedMaterials.Length);
        }
    }
}
