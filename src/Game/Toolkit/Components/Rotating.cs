using System.Numerics;
using Engine;

namespace BlockArena.Toolkit;

/// <summary>Spins its object about its own axes by <see cref="angle"/> × <see cref="speed"/> degrees every frame, whatever the frame's length.</summary>
public sealed class Rotating : Behaviour
{
    public float speed = 1f;
    public Vector3 angle = new(0f, 1f, 0f);

    protected override void OnUpdate() => Transform.Rotate(angle * speed);
}
