using Engine;
using Engine.Rendering;
using Engine.UI;
using Utilities;
using Utilities.AlphaAnimation;

namespace Game.Tests.Toolkit;

public sealed class ColorAnimationTests : ToolkitWorld
{
    private readonly Image image;
    private readonly AlphaAnimatedImage fader;

    public ColorAnimationTests()
    {
        image = World.CreateObject("image").AddComponent<Image>();
        fader = image.SceneObject.AddComponent<AlphaAnimatedImage>();
        Frames(1, 0.1f);
    }

    [Fact]
    public void AFadeOutWritesEvenStepsSwitchesTheImageOffAtZeroAndRunsItsActionAFrameLater()
    {
        var alphas = new List<float>();
        var doneAt = -1;
        ColorAnimation.AnimateAlpha(fader, 0f, 0.5f, (AlphaAnimatedImage _) => doneAt = World.Time.FrameCount);
        alphas.Add(image.Color.A);
        for (var i = 0; i < 4; i++)
        {
            Frames(1, 0.1f);
            alphas.Add(image.Color.A);
        }

        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f, 0f }, alphas.Select(a => MathF.Round(a, 4)));
        Assert.False(image.Enabled);
        Assert.True(fader.DisabledFromAnimator);
        Assert.Equal(-1, doneAt);
        Frames(1, 0.1f);
        Assert.Equal(World.Time.FrameCount, doneAt);

        ColorAnimation.AnimateAlpha(fader, 1f, 0.5f);
        Assert.True(image.Enabled);
        Assert.Equal(0.2f, image.Color.A, 4);
    }

    [Fact]
    public void TheUpperBoundCapsAFadeInAndAZeroDurationLandsAtOnce()
    {
        image.Color = Color.White.WithAlpha(0f);
        fader.UpperBound = 0.5f;
        ColorAnimation.AnimateAlpha(fader, 1f, 0f);
        Assert.Equal(0.5f, image.Color.A);
        Assert.Equal(1, ColorAnimationHandler.Instance!.AlphaAnimationCount);
        Frames(1, 0.1f);
        Assert.Equal(0, ColorAnimationHandler.Instance.AlphaAnimationCount);
    }

    [Fact]
    public void OneAnimationOfEachKindPerComponentAndStoppingLeavesItWhereItStands()
    {
        ColorAnimation.AnimateAlpha(fader, 0f, 1f);
        Frames(2, 0.1f);
        ColorAnimation.AnimateColor(fader, Color.Red, 1f);
        Frames(2, 0.1f);
        Assert.True(image.Color.A < 0.61f, "the colour blend leaves the running fade alone");

        ColorAnimation.AnimateAlpha(fader, 1f, 10f);
        var restarted = image.Color.A;
        Frames(1, 0.1f);
        Assert.True(image.Color.A > restarted, "the new fade replaced the old one");

        ColorAnimation.StopAllAlphaAnimations(fader);
        var stopped = image.Color.A;
        Frames(5, 0.1f);
        Assert.Equal(stopped, image.Color.A);
        Assert.Equal(0, ColorAnimationHandler.Instance!.AlphaAnimationCount);
    }

    [Fact]
    public void AColourBlendChangesOnlyRgbAndASwitchedOffTargetEndsQuietly()
    {
        var sprite = World.CreateObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0f, 0f, 1f, 0.5f);
        var adapter = sprite.SceneObject.AddComponent<AlphaAnimatedSprite>();
        ColorAnimation.AnimateColor(adapter, new Color(1f, 0f, 0f, 0f), 0.3f);
        Frames(4, 0.1f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), sprite.Color);

        var ran = false;
        ColorAnimation.AnimateAlpha(fader, 0f, 1f, destroy: true, postExecuteAction: _ => ran = true);
        image.SceneObject.SetActive(false);
        Frames(15, 0.1f);
        Assert.False(ran);
        Assert.True(image.SceneObject.Exists());
    }

    [Fact]
    public void WithDescendantsEveryAdapterFadesAndWithoutAnyTheAnimationStillEndsAsAsked()
    {
        var parent = World.CreateObject("panel");
        var childImage = World.CreateObject("child", parent.Transform).AddComponent<Image>();
        var childFader = childImage.SceneObject.AddComponent<AlphaAnimatedImage>();
        var label = World.CreateObject("label", parent.Transform).AddComponent<Label>();
        label.SceneObject.AddComponent<AlphaAnimatedLetteringUi>();
        ColorAnimation.AnimateAlpha(parent.Transform, 0.5f, 0.2f, animateChildren: true);
        Frames(3, 0.1f);
        Assert.Equal(0.5f, childImage.Color.A, 4);
        Assert.Equal(0.5f, label.Color.A, 4);
        Assert.False(childFader.DisabledFromAnimator);

        var bare = World.CreateObject("bare");
        var ran = false;
        ColorAnimation.AnimateAlpha(bare.Transform, 0f, 0.2f, animateChildren: true, postExecuteAction: _ => ran = true);
        Frames(4, 0.1f);
        Assert.True(ran);
    }

    public static TheoryData<string> Adapters => new() { "mesh", "particles", "text3d", "textUi", "sprite" };

    [Theory]
    [MemberData(nameof(Adapters))]
    public void EachAdapterReadsBackTheAlphaItWrote(string kind)
    {
        var o = World.CreateObject(kind);
        Renderable adapter = kind switch
        {
            "mesh" => Add<MeshRenderer, AlphaAnimatedMesh>(o, r => r.SharedMaterial = new Material()),
            "particles" => Add<ParticleSystem, AlphaAnimatedParticles>(o, p => p.ColorOverLifetime = ThreeAlphaKeys()),
            "text3d" => Add<TextMesh, AlphaAnimatedLettering>(o, _ => { }),
            "textUi" => Add<Label, AlphaAnimatedLetteringUi>(o, _ => { }),
            _ => Add<SpriteRenderer, AlphaAnimatedSprite>(o, _ => { }),
        };
        adapter.Color = adapter.Color.WithAlpha(0.3f);
        Assert.Equal(0.3f, adapter.Color.A, 4);
        adapter.Color = adapter.Color.WithAlpha(0f);
        Assert.Equal(0f, adapter.Color.A, 4);
        if (kind == "mesh")
        {
            Assert.False(o.GetComponent<MeshRenderer>()!.Enabled);
        }

        if (kind == "particles")
        {
            var keys = o.GetComponent<ParticleSystem>()!.ColorOverLifetime.Gradient.AlphaKeys;
            Assert.Equal(new[] { 1f, 0f, 0f }, keys.Select(k => k.Alpha));
        }
    }

    [Fact]
    public void TheMaterialColourChangerRunsThroughItsGradientHoldsTheEndOneFrameAndStartsOver()
    {
        var o = World.CreateObject("cycler");
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f)], [new GradientAlphaKey(1f, 0f)]);
        Frames(1, 0.25f);
        o.SetActive(false);
        var changer = o.AddComponent<MaterialColorChanger>();
        changer.colorGradient = gradient;
        changer.colorChangeSpeed = 0.5f;
        o.SetActive(true);
        var seen = new List<float>();
        for (var i = 0; i < 11; i++)
        {
            seen.Add(MathF.Round(o.GetComponent<MeshRenderer>()!.Material!.MainColor.R, 3));
            Frames(1, 0.25f);
        }

        Assert.Equal(new[] { 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f, 0f, 0.125f, 0.25f }, seen);
    }

    private static ParticleColor ThreeAlphaKeys()
    {
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Color.White, 0f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        return new ParticleColor(gradient);
    }

    private static TAdapter Add<TVisual, TAdapter>(SceneObject o, Action<TVisual> setUp)
        where TVisual : Component, new()
        where TAdapter : Renderable, new()
    {
        setUp(o.AddComponent<TVisual>());
        return o.AddComponent<TAdapter>();
    }
}
