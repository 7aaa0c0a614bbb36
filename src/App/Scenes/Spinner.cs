using System.Numerics;
using Engine;

namespace App.Scenes;

/// <summary>Turns its object about the world's vertical axis, so a test scene shows that frames go on.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 30f;

    protected override void OnUpdate() =>
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * World.Time.DeltaTime, 0f), worldSpace: true);
}
