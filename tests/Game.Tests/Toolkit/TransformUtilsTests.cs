using System.Numerics;
using Engine;
using Engine.Animation;
using Utilities;

namespace Game.Tests.Toolkit;

public sealed class TransformUtilsTests : ToolkitWorld
{
    private readonly Transform box;

    public TransformUtilsTests()
    {
        box = World.CreateObject("box").Transform;
        Frames(1, 0.25f);
    }

    public static TheoryData<string, bool> SecondTweens => new()
    {
        { "MovePosition", true },
        { "MoveLocalPosition", true },
        { "MoveScale", false },
        { "Rotate", false },
        { "RotateAround", false },
    };

    [Theory]
    [MemberData(nameof(SecondTweens))]
    public void ANewTweenStopsOnlyTheRunningTweenOfItsOwnKind(string second, bool stopsTheMove)
    {
        box.MovePosition(new Vector3(4f, 0f, 0f), 1f);
        Frames(1, 0.25f);
        Start(second);
        Frames(8, 0.25f);
        Assert.Equal(stopsTheMove ? 0f : 4f, box.Position.X, 3);
    }

    [Fact]
    public void RotateAndRotateAroundShareTheirKind()
    {
        box.RotateAround(Vector3.Zero, Vector3.UnitY, 90f, 1f);
        Frames(1, 0.25f);
        box.Rotate(Quaternion.Identity, 0f);
        var turned = box.Rotation;
        Frames(8, 0.25f);
        Assert.Equal(turned, box.Rotation);
    }

    [Fact]
    public void AOneSecondTweenAtQuarterSecondFramesWritesFourStepsThenTheExactTargetAndItsAction()
    {
        var writes = new List<float>();
        var done = -1;
        box.MovePosition(new Vector3(1f, 0f, 0f), 1f, null, () => done = World.Time.FrameCount);
        writes.Add(box.Position.X);
        for (var i = 0; i < 4; i++)
        {
            Frames(1, 0.25f);
            writes.Add(box.Position.X);
        }

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, writes);
        Assert.Equal(World.Time.FrameCount, done);
    }

    [Fact]
    public void ATurnAboutAPointStepsByTimeAndNeverPassesItsAngle()
    {
        World.Time.MaximumDeltaTime = 1f;
        Frames(1, 0.4f);
        box.Position = new Vector3(1f, 0f, 0f);
        var angles = new List<float>();
        var last = 0f;
        box.RotateAround(Vector3.Zero, Vector3.UnitY, 90f, 1f);
        for (var i = 0; i < 4; i++)
        {
            var now = QuaternionUtils.EulerAngles(box.Rotation).Y;
            angles.Add(MathF.Round(now - last, 3));
            last = now;
            Frames(1, 0.4f);
        }

        Assert.Equal(new[] { 36f, 36f, 18f, 0f }, angles);
        Assert.Equal(0f, box.Position.X, 4);
    }

    [Fact]
    public void ZeroTimeTweensFinishInsideTheStartingCall()
    {
        var moved = false;
        var scaled = false;
        box.MovePosition(new Vector3(2f, 0f, 0f), 0f, null, () => moved = true);
        box.MoveScale(new Vector3(3f), -1f, () => scaled = true);
        box.RotateLocal(QuaternionUtils.Euler(0f, 45f, 0f), 0f);
        Assert.Equal(new Vector3(2f, 0f, 0f), box.Position);
        Assert.Equal(new Vector3(3f), box.LocalScale);
        Assert.Equal(45f, QuaternionUtils.EulerAngles(box.LocalRotation).Y, 3);
        Assert.True(moved && scaled);
    }

    [Fact]
    public void AnOvershootingCurvePassesTheScaleTargetButNotThePositionTarget()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        var other = World.CreateObject("other").Transform;
        box.MoveScale(new Vector3(2f), 1f, curve);
        other.MovePosition(new Vector3(1f, 0f, 0f), 1f, curve);
        var largest = 0f;
        var farthest = 0f;
        for (var i = 0; i < 5; i++)
        {
            Frames(1, 0.25f);
            largest = MathF.Max(largest, box.LocalScale.X);
            farthest = MathF.Max(farthest, other.Position.X);
        }

        Assert.Equal(2.2f, largest, 3);
        Assert.Equal(2f, box.LocalScale.X, 3);
        Assert.Equal(1f, farthest, 4);
    }

    [Fact]
    public void AnUnknownInterpolationKindFailsNamingIt()
    {
        var routine = TransformUtils.MovePosition(box, false, Vector3.One, 1f, (LerpType)7, null, false, null);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => routine.MoveNext());
        Assert.Equal("lerpType", error.ParamName);
        Assert.Equal((LerpType)7, error.ActualValue);
    }

    [Fact]
    public void SphericalMovesKeepTheArc()
    {
        var routine = TransformUtils.MovePosition(box, false, new Vector3(0f, 0f, 2f), 1f, LerpType.Spherical, null, false, null);
        box.Position = new Vector3(2f, 0f, 0f);
        routine.MoveNext();
        routine.MoveNext();
        Assert.Equal(2f, box.Position.Length(), 4);
        Assert.Equal(2f * MathF.Sqrt(0.5f), box.Position.X, 4);
    }

    private void Start(string kind)
    {
        switch (kind)
        {
            case "MovePosition": box.MovePosition(Vector3.Zero, 0f); break;
            case "MoveLocalPosition": box.MoveLocalPosition(Vector3.Zero, 0f); break;
            case "MoveScale": box.MoveScale(Vector3.One * 2f, 0.5f); break;
            case "Rotate": box.Rotate(QuaternionUtils.Euler(0f, 90f, 0f), 0.5f); break;
            case "RotateAround": box.RotateAround(box.Position, Vector3.UnitY, 90f, 0.5f); break;
        }
    }
}
