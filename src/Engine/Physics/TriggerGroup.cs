using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The placed triggers of one body in the current step. A car carries several (around it, ahead of it, its
/// detection range) that mostly overlap, so they share one query of Jitter's tree with the box around them all
/// and each keeps the candidates that touch its own box.
/// </summary>
internal sealed class TriggerGroup
{
    public readonly List<TriggerState> States = new(4);

    /// <summary>The box around the group's triggers that can see solid shapes; valid while <see cref="NeedsTree"/>.</summary>
    public JBoundingBox Box;

    /// <summary>Whether any trigger of the group sees a layer with solid shapes in Jitter's tree.</summary>
    public bool NeedsTree;

    /// <summary>The layers that the group's triggers of <see cref="Box"/> see together.</summary>
    public int LayerMask;

    /// <summary>The tracker's step in which <see cref="States"/> was last filled.</summary>
    public int Step = -1;
}
