using Engine;
using Engine.Rendering;

namespace Utilities;

/// <summary>
/// Cycles the mesh's material colour through a gradient: from its start to its end at <see cref="colorChangeSpeed"/>
/// gradient lengths per second, one frame on the end colour, then from the start again.
/// </summary>
public sealed class MaterialColorChanger : Behaviour
{
    public Gradient colorGradient = new();
    public float colorChangeSpeed = 0.5f;

    private MeshRenderer? meshRenderer;
    private float t;

    protected override void OnCreate() => meshRenderer = GetComponent<MeshRenderer>();

    protected override void OnEnable()
    {
        t = 0f;
        StartCoroutine(CoroutineUtils.LoopExecute(Step, null));
    }

    protected override void OnDisable() => StopAllCoroutines();

    private void Step()
    {
        t = t >= 1f ? 0f : MathF.Min(1f, t + (World.Time.DeltaTime * colorChangeSpeed));
        meshRenderer?.Material?.SetColor(Material.MainColorProperty, colorGradient.Evaluate(t));
    }
}
