using Engine;
using Engine.Rendering;

namespace Utilities.AlphaAnimation;

/// <summary>
/// Fades a mesh through the main colour of the renderer's own material copy (so shared materials keep their
/// colour); the renderer is switched off at alpha 0 and on again above it.
/// </summary>
public sealed class AlphaAnimatedMesh : Renderable
{
    private MeshRenderer? meshRenderer;

    public override Color Color
    {
        get => Visual.Material?.GetColor(Material.MainColorProperty) ?? Color.White;
        set
        {
            var r = Visual;
            r.Material?.SetColor(Material.MainColorProperty, value);
            if (value.A <= 0f && r.Enabled)
            {
                r.Enabled = false;
            }
            else if (value.A > 0f && !r.Enabled)
            {
                r.Enabled = true;
            }
        }
    }

    private MeshRenderer Visual => meshRenderer ??= GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"{Name} has no mesh renderer to animate.");
}
