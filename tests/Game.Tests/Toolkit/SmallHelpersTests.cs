using System.Numerics;
using DefaultNamespace;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Utilities;

namespace Game.Tests.Toolkit;

public sealed class SmallHelpersTests : ToolkitWorld
{
    [Theory]
    [InlineData(999f, true, "999")]
    [InlineData(15.25f, true, "15.2")]
    [InlineData(0.05f, true, "0.0")]
    [InlineData(1000f, true, "1K")]
    [InlineData(1234f, true, "1.23K")]
    [InlineData(12345f, true, "12.3K")]
    [InlineData(123456f, true, "123.4K")]
    [InlineData(999999f, true, "999.9K")]
    [InlineData(1000000f, true, "1M")]
    [InlineData(1500000f, true, "1.5M")]
    [InlineData(1500000f, false, "1.5m")]
    [InlineData(2000000000f, true, "2B")]
    [InlineData(-1500f, true, "-1.5K")]
    public void NumbersAbbreviate(float number, bool capital, string expected) =>
        Assert.Equal(expected, AbbrevationUtility.AbbreviateNumber(number, capital));

    [Theory]
    [InlineData(0, "0th")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(-1, "-1th")]
    public void Ordinals(int number, string expected) => Assert.Equal(expected, number.ToOrdinal());

    [Fact]
    public void VectorMaskAndNumberTweaks()
    {
        Assert.Equal(new Vector3(1f, 5f, 0f), new Vector2(1f, 2f).MoveY(3f));
        Assert.Equal(new Vector3(7f, 2f, 0f), new Vector2(1f, 2f).SetX(7f));
        Assert.Equal(new Vector3(1f, 2f, 9f), new Vector3(1f, 2f, 3f).SetZ(9f));
        Assert.Equal(20.0, Utilities.Maths.MathUtils.Lerp(10, 20, 1.5f));
        Assert.Equal(15.0, Utilities.Maths.MathUtils.Lerp(10, 20, 0.5f));
        Assert.Equal(new[] { true, false, true, true }, new[] { 0, 1, 2, 32 }.Select(l => 0b0101.InMask(l)));
        Assert.Equal(0.25f, Color.White.SetAlpha(0.25f).A);
        Assert.Equal("a-1-b", "a-{0}-{1}".FormatWith(1, "b"));
    }

    [Fact]
    public void CurveInversionFindsATimeOrZero()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        Assert.Equal(0.5f, curve.EvaluateTime(5f), 2);
        Assert.Equal(0f, curve.EvaluateTime(50f));
        Assert.ThrowsAny<Exception>(() => new AnimationCurve().EvaluateTime(1f));
    }

    [Fact]
    public void ViewportEdgesCountAsOutsideAndTheCameraBoxUsesItsAspect()
    {
        var cameraObject = World.CreateObject("Main Camera");
        cameraObject.Tag = Engine.Rendering.Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.Same(camera, CameraUtils.MainCamera);
        Assert.True(CameraUtils.IsInMainCameraViewport(Vector3.Zero));
        var edge = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f));
        Assert.False(CameraUtils.IsInMainCameraViewport(edge));
        var box = camera.Bounds();
        Assert.Equal(new Vector3(5f * camera.Aspect, 5f, 0f), box.Extents);
    }

    [Fact]
    public void AnimationLengthsAndRandomPicks()
    {
        var animator = World.CreateObject("anim").AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController(new AnimationClip("Show", 0.4f), new AnimationClip("Show", 9f));
        Assert.Equal(0.4f, animator.GetAnimationLength("Show"));
        Assert.Equal(0f, animator.GetAnimationLength(""));
        Assert.Throws<InvalidOperationException>(() => animator.GetAnimationLength("Hide"));

        var picks = Enumerable.Range(0, 200).Select(_ => new[] { 1, 2, 3 }.Random()).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, picks);
        Assert.Throws<ArgumentException>(() => Array.Empty<int>().Random());
    }

    [Fact]
    public void EventAssetsRaiseInOrderAndCopeWithoutSubscribers()
    {
        var heard = new List<(int, int)>();
        var pair = new ScriptableEventIntInt();
        pair.Invoke(1, 2);
        pair.Event += (a, b) => heard.Add((a, b));
        pair.Invoke(3, 4);
        Assert.Equal(new[] { (3, 4) }, heard);
        new ScriptableEvent().Invoke();
        new ScriptableEventInt().Invoke(5);
    }
}
