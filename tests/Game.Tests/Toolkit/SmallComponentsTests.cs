using System.Numerics;
using BlockArena.Toolkit;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Utilities;
using Utilities.Patterns;

namespace Game.Tests.Toolkit;

public sealed class SmallComponentsTests : ToolkitWorld
{
    [Fact]
    public void AKeptSingletonOutlivesScenesAndASceneSingletonHandsOver()
    {
        World.Scenes.Register("Next", w =>
        {
            w.CreateObject("kept copy").AddComponent<KeptSingleton>();
            w.CreateObject("scene copy").AddComponent<SceneSingleton>();
        });
        var kept = World.CreateObject("kept").AddComponent<KeptSingleton>();
        var scene = World.CreateObject("scene").AddComponent<SceneSingleton>();
        Assert.Same(scene, SceneSingleton.Instance);

        World.Scenes.LoadSceneNow("Next");
        Frames(1, 0.02f);
        Assert.Same(kept, KeptSingleton.Instance);
        Assert.Null(World.FindObject("kept copy"));
        Assert.False(scene.Exists());
        Assert.Equal("scene copy", SceneSingleton.Instance!.Name);
    }

    [Fact]
    public void RotatingTurnsByAFixedAnglePerFrameWhateverItsLength()
    {
        var spinner = World.CreateObject("spinner").AddComponent<Rotating>();
        spinner.angle = new Vector3(0f, 90f, 0f);
        spinner.speed = 0.5f;
        Frames(1, 0.01f);
        Assert.Equal(45f, QuaternionUtils.EulerAngles(spinner.Transform.Rotation).Y, 3);
        Frames(1, 0.2f);
        Assert.Equal(90f, QuaternionUtils.EulerAngles(spinner.Transform.Rotation).Y, 3);
    }

    [Fact]
    public void TheInterpolationFactorIsTheFrameTimePastTheLastStepOverTheStepLength()
    {
        World.Time.FixedDeltaTime = 0.02f;
        World.CreateObject("interp").AddComponent<InterpolationController>();
        Frames(51, 0.02f);
        Frames(1, 0.01f);

        // Frame time 1.03; the last two steps started at 0.98 and 1.00: (1.03 - 1.00) / 0.02.
        Assert.Equal(1.5f, InterpolationController.InterpolationFactor, 3);
    }

    [Fact]
    public void NoFogHidesFogFromItsOwnCameraOnly()
    {
        var render = RenderSettings.For(World);
        render.FogEnabled = true;
        var second = World.CreateObject("second").AddComponent<Engine.Rendering.Camera>();
        second.SceneObject.AddComponent<NoFog>();
        Frames(1, 0.02f);
        var seen = new List<bool>();
        second.BeforeRender += _ => seen.Add(render.FogEnabled);
        second.NotifyBeforeRender();
        second.NotifyAfterRender();
        Assert.Equal(new[] { false }, seen);
        Assert.True(render.FogEnabled);
    }

    [Fact]
    public void EnablerAndSpriteSwapperActFromTheirHooks()
    {
        var hidden = World.CreateObject("hidden");
        hidden.SetActive(false);
        var holder = World.CreateObject("holder");
        holder.SetActive(false);
        holder.AddComponent<ObjectsEnablerOnAwake>().objectsToEnableOnAwake = [hidden];
        holder.SetActive(true);
        Assert.True(hidden.ActiveSelf);

        var on = Sprite.FromPixels("on", 1, 1, [Color.White]);
        var off = Sprite.FromPixels("off", 1, 1, [Color.Black]);
        var toggleObject = World.CreateObject("toggle");
        var image = toggleObject.AddComponent<Image>();
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        toggleObject.SetActive(false);
        var swapper = toggleObject.AddComponent<ButtonSpriteSwapper>();
        swapper.buttonOn = on;
        swapper.buttonOff = off;
        toggleObject.SetActive(true);
        Assert.Null(image.Sprite);
        toggle.IsOn = true;
        Assert.Same(on, image.Sprite);
        toggle.IsOn = false;
        Assert.Same(off, image.Sprite);
    }

    public sealed class KeptSingleton : MonoSingleton<KeptSingleton>
    {
    }

    public sealed class SceneSingleton : DestructibleMonoSingleton<SceneSingleton>
    {
    }
}
