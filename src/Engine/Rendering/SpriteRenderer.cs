using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A picture in the 3D scene: a quad of <see cref="Size"/> world units (scaled by the transform) centred on the
/// object, textured with <see cref="Sprite"/> and tinted by <see cref="Color"/> (a plain quad of the colour without
/// a sprite). A billboard turns to face each camera that draws it; otherwise it lies in the transform's x-y plane.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IRegistrySlot
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    /// <summary>Width and height in world units before the transform's scale.</summary>
    public System.Numerics.Vector2 Size = System.Numerics.Vector2.One;

    public bool Billboard = true;

    int IRegistrySlot.RegistrySlot { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Remove(this);
}
