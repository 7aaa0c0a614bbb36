using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace BlockArena.Blocks;

/// <summary>
/// Shows whether a drill works: while its collider is on, the bit spins about its axis and glows in the
/// working colours; while it is off (too few points, no wheel, or its car is dead) it stands still in the idle
/// colours. Only visual: it changes no game state.
/// </summary>
public sealed class DrillSpinner : Behaviour
{
    /// <summary>The drill's trigger collider, which the car switches.</summary>
    public Collider? drillCollider;

    /// <summary>The drill itself: once it has fallen off its dead car the bit stops.</summary>
    public Boer? boer;

    /// <summary>Spin while working, degrees per second.</summary>
    public float spinSpeed = 720f;

    /// <summary>[body, outline] while working and while idle.</summary>
    public Material?[] workingMaterials = [];
    public Material?[] idleMaterials = [];

    private readonly List<MeshRenderer> renderers = new();
    private bool? shown;

    public bool Working => !(boer.Exists() && boer.Fallen) && drillCollider.Exists() && drillCollider.Enabled && drillCollider.IsActiveAndEnabled;

    protected override void OnCreate()
    {
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers);
    }

    protected override void OnUpdate()
    {
        var working = Working;
        if (working)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spinSpeed * MathF.PI / 180f * World.Time.DeltaTime);
        }

        if (shown == working)
        {
            return;
        }

        shown = working;
        var materials = working ? workingMaterials : idleMaterials;
        if (materials.Length == 0)
        {
            return;
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].SharedMaterials = materials;
        }
    }
}
