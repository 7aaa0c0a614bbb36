using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void ALinearCurveIsAStraightLineHeldAtItsEnds(float time, float value) =>
        Assert.Equal(value, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(time), 4);

    [Fact]
    public void TangentsShapeTheSegmentAndKeysStaySorted()
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.1f) < 0.1f, "flat tangents start slowly");

        var hill = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, hill.Keys.Select(k => k.Time));
        Assert.Equal(1.2f, hill.Evaluate(0.5f), 4);
        hill.AddKey(new Keyframe(0.75f, 2f));
        Assert.Equal(2f, hill.Evaluate(0.75f), 4);

        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Fact]
    public void SlerpTurnsAlongTheArcWithALinearLengthAndCopesWithOppositeAndZeroVectors()
    {
        var half = VectorUtils.Slerp(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 4f), 0.5f);
        Assert.Equal(3f, half.Length(), 4);
        Assert.Equal(half.X, half.Z, 4);
        Assert.Equal(new Vector3(0f, 0f, 4f), VectorUtils.Slerp(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 4f), 7f));

        var across = VectorUtils.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f);
        Assert.Equal(1f, across.Length(), 4);
        Assert.Equal(0f, across.X, 4);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), VectorUtils.Slerp(Vector3.Zero, Vector3.UnitX, 0.5f));
    }
}
