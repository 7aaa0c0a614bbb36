namespace Engine.Rendering;

/// <summary>
/// Text in the 3D scene, centred on the object: <see cref="CharacterSize"/> is the height of a line in world
/// units (scaled by the transform's y scale), so it shrinks with distance like any other object. It always faces
/// the camera, and draws over the scene so that it stays readable.
/// </summary>
public sealed class TextMesh : Behaviour, IRegistrySlot
{
    public string Text = string.Empty;

    public Color Color = Color.White;

    public float CharacterSize = 0.5f;

    public bool Bold;

    int IRegistrySlot.RegistrySlot { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Remove(this);
}
