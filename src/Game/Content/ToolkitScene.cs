using System.Numerics;
using Addons.Modules.InputModules.InputDirectionTracker;
using BlockArena.Content.Showcase;
using BlockArena.Toolkit;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Utilities;
using Utilities.AlphaAnimation;
using Utilities.Components;
using Utilities.Particles;

namespace BlockArena.Content;

/// <summary>
/// A scene that shows the toolkit at work, exhibit by exhibit, each with a 3D caption: tweens run by a routine
/// group, a pooled particle burst, fades and colour blends on each kind of visual, a colour-cycling material, a
/// rotating cube, the drag tracker's arrow and, on the UI, a fading image and text, the fog switch and a formatted
/// counter. Open it with <c>--scene Toolkit</c>.
/// </summary>
public static class ToolkitScene
{
    public const string Name = "Toolkit";
    public const string BurstName = "Burst";

    private static readonly Color Ground = new(0.32f, 0.36f, 0.42f);
    private static readonly Color Caption = new(0.95f, 0.95f, 1f);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var paint = Paint.Of(world);
        var stage = new SceneStaging(world);
        var render = RenderSettings.For(world);
        render.FogEnabled = true;
        render.FogMode = FogMode.Linear;
        render.FogStartDistance = 16f;
        render.FogEndDistance = 48f;
        render.FogColor = new Color(0.62f, 0.7f, 0.8f);

        var showcaseObject = stage.Root("ToolkitShowcase");
        var effectsObject = stage.Root("ParticleEffects");
        var cameraObject = stage.Root("Main Camera");
        var exhibits = stage.Root("Exhibits");
        var ui = stage.Root("ToolkitCanvas");
        var showcase = showcaseObject.AddComponent<ToolkitShowcase>();
        showcase.offlineTime = showcaseObject.AddComponent<OfflineTimeTracker>();
        showcaseObject.AddComponent<InterpolationController>();

        var field = world.CreateObject("Ground", exhibits.Transform);
        field.Transform.LocalScale = new Vector3(16f, 1f, 26f);
        field.Transform.Position = new Vector3(0f, 0f, 1f);
        paint.Renderer(field, MeshKind.Plane, Ground);

        // Row 1, far: tweens and the pooled burst.
        var tweenHome = new Vector3(-2f, 0.6f, 8f);
        var cube = Cube(world, paint, exhibits.Transform, "TweenCube", tweenHome, new Color(0.95f, 0.55f, 0.2f));
        Label(world, exhibits.Transform, "tweens + group", new Vector3(-3.5f, 2.4f, 8f));
        showcase.tweenCube = cube.Transform;
        showcase.tweenHome = tweenHome;
        showcase.burstPoint = new Vector3(4f, 1f, 8f);
        Label(world, exhibits.Transform, "pooled burst", new Vector3(4f, 2.4f, 8f));
        showcase.effects = BuildEffects(world, effectsObject);

        // Row 2: a mesh fade, a colour-cycling material.
        var fadeCube = Cube(world, paint, exhibits.Transform, "FadingCube", new Vector3(-3.5f, 0.6f, 3.5f), new Color(0.3f, 0.6f, 1f));
        showcase.fadingMesh = fadeCube.AddComponent<AlphaAnimatedMesh>();
        Label(world, exhibits.Transform, "mesh fade", new Vector3(-3.5f, 2f, 3.5f));
        var cycler = Cube(world, paint, exhibits.Transform, "ColorCycler", new Vector3(0f, 0.6f, 3.5f), Color.White);
        var changer = cycler.AddComponent<MaterialColorChanger>();
        changer.colorGradient = Rainbow();
        changer.colorChangeSpeed = 0.25f;
        Label(world, exhibits.Transform, "gradient", new Vector3(0f, 2f, 3.5f));
        var spinner = Cube(world, paint, exhibits.Transform, "Rotating", new Vector3(3.5f, 0.8f, 3.5f), new Color(0.8f, 0.3f, 0.9f));
        var rotating = spinner.AddComponent<Rotating>();
        rotating.angle = new Vector3(0.6f, 1.5f, 0f);
        rotating.speed = 1f;
        showcase.rotating = rotating;
        Label(world, exhibits.Transform, "rotating", new Vector3(3.5f, 2f, 3.5f));

        // Row 3: sprite colour blend, 3D text fade, particle fade (whose noise swings back and forth).
        var sprite = world.CreateObject("BlendingSprite", exhibits.Transform);
        sprite.Transform.Position = new Vector3(-3.5f, 1f, -0.5f);
        var spriteRenderer = sprite.AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = ShowcaseSprites.Dot();
        spriteRenderer.Size = new Vector2(1.6f, 1.6f);
        showcase.blendingSprite = sprite.AddComponent<AlphaAnimatedSprite>();
        Label(world, exhibits.Transform, "sprite colour", new Vector3(-3.5f, 2.3f, -0.5f));
        var text = Label(world, exhibits.Transform, "3D TEXT", new Vector3(0f, 1f, -0.5f), 0.7f, new Color(1f, 0.8f, 0.3f));
        showcase.fadingText = text.SceneObject.AddComponent<AlphaAnimatedLettering>();
        Label(world, exhibits.Transform, "text fade", new Vector3(0f, 2.3f, -0.5f));
        var fountain = world.CreateObject("FadingParticles", exhibits.Transform);
        fountain.Transform.Position = new Vector3(3.5f, 0.2f, -0.5f);
        fountain.Transform.Rotation = QuaternionUtils.Euler(-90f, 0f, 0f);
        Fountain(fountain.AddComponent<ParticleSystem>());
        showcase.fadingParticles = fountain.AddComponent<AlphaAnimatedParticles>();
        fountain.AddComponent<ParticlesParameterController>().controlledParameters =
            [new ParticlesParameterController.ControlledParameter("noise.strength", 0f, 2.5f, 2f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f))];
        Label(world, exhibits.Transform, "particle fade", new Vector3(3.5f, 2.3f, -0.5f));

        // Row 4, near: the drag tracker's arrow.
        var tracker = exhibits.AddComponent<InputDirectionTracker>();
        tracker.settings = new InputDirectionTrackerSettings { touchTravelDistInchesToUpdateDirection = 0.04f };
        var arrowObject = world.CreateObject("DragArrow", exhibits.Transform);
        arrowObject.Transform.Position = new Vector3(0f, 0.05f, -4.5f);
        var arrowSprite = arrowObject.AddComponent<SpriteRenderer>();
        arrowSprite.Sprite = ShowcaseSprites.Arrow();
        arrowSprite.Billboard = false;
        arrowSprite.Size = new Vector2(2.4f, 2.4f);
        var arrow = exhibits.AddComponent<DragArrow>();
        arrow.tracker = tracker;
        arrow.arrow = arrowSprite;
        showcase.dragArrow = arrow;
        Label(world, exhibits.Transform, "drag direction", new Vector3(0f, 0.3f, -6.4f));

        BuildCamera(cameraObject, showcase);
        BuildUi(world, ui, showcase);
        stage.Activate();
    }

    private static ParticleEffectsController BuildEffects(World world, SceneObject o)
    {
        var template = world.CreateTemplate(BurstName).AddComponent<ParticleSystem>();
        template.Looping = false;
        template.PlayOnAwake = false;
        template.Duration = 0.2f;
        template.RateOverTime = 0f;
        template.Bursts = [new ParticleBurst(0f, 60)];
        template.Shape = EmitterShape.Sphere;
        template.ShapeRadius = 0.2f;
        template.StartSpeed = new FloatRange(2f, 5f);
        template.StartLifetime = new FloatRange(0.6f, 1.1f);
        template.StartSize = new FloatRange(0.2f, 0.4f);
        template.GravityModifier = 0.6f;
        template.EndSizeFactor = 0.2f;
        var controller = o.AddComponent<ParticleEffectsController>();
        controller.data = new ParticleEffectsControllerData { defaultParticles = [new ParticleSettings(template, 0.5f)] };
        return controller;
    }

    private static void Fountain(ParticleSystem system)
    {
        system.Shape = EmitterShape.Cone;
        system.ConeAngle = 15f;
        system.RateOverTime = 25f;
        system.StartSpeed = new FloatRange(2f, 3f);
        system.StartLifetime = new FloatRange(0.8f, 1.2f);
        system.StartSize = new FloatRange(0.12f, 0.2f);
        system.StartColor = new Color(0.4f, 1f, 0.6f);
        system.GravityModifier = 0.4f;
        var gradient = new Engine.Rendering.Gradient();
        gradient.SetKeys([new GradientColorKey(Color.White, 0f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(1f, 0.7f), new GradientAlphaKey(0f, 1f)]);
        system.ColorOverLifetime = new ParticleColor(gradient);
        system.ColorOverLifetimeEnabled = true;
        system.NoiseEnabled = true;
        system.NoiseStrength = 0f;
        system.NoiseFrequency = 0.8f;
    }

    private static void BuildCamera(SceneObject cameraObject, ToolkitShowcase showcase)
    {
        cameraObject.Tag = Engine.Rendering.Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.BackgroundColor = new Color(0.62f, 0.7f, 0.8f);
        camera.FieldOfView = 52f;
        cameraObject.Transform.Position = new Vector3(0f, 17f, -12.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1f));
        showcase.noFog = cameraObject.AddComponent<NoFog>();
        showcase.noFog.Enabled = false;
    }

    private static void BuildUi(World world, SceneObject root, ToolkitShowcase showcase)
    {
        root.AddComponent<Canvas>();
        UiFactory.CreateLabel(root.Transform, "Title", "Toolkit", 40f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(500f, 56f)).Bold = true;
        var counter = UiFactory.CreateLabel(root.Transform, "Counter", string.Empty, 24f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(500f, 36f));
        showcase.counterLabel = counter;

        var image = UiFactory.CreateImage(root.Transform, "FadingImage", new Color(0.95f, 0.45f, 0.3f), new Vector2(0f, 0f), new Vector2(20f, 140f), new Vector2(160f, 56f), 14f);
        image.RaycastTarget = false;
        showcase.fadingImage = image.SceneObject.AddComponent<AlphaAnimatedImage>();
        var caption = UiFactory.CreateLabel(image.Transform, "ImageCaption", "UI image", 22f, Color.White, UiFactory.Center, Vector2.Zero, new Vector2(150f, 50f));
        caption.RaycastTarget = false;

        var label = UiFactory.CreateLabel(root.Transform, "FadingLabel", "UI text fade", 26f, new Color(1f, 0.9f, 0.4f), new Vector2(1f, 0f), new Vector2(-20f, 140f), new Vector2(200f, 56f));
        label.RaycastTarget = false;
        showcase.fadingLabel = label.SceneObject.AddComponent<AlphaAnimatedLetteringUi>();

        var toggle = UiFactory.CreateToggle(root.Transform, "FogToggle", "hide fog from the camera", false, new Vector2(0f, 0f), new Vector2(20f, 215f));
        var swapper = toggle.SceneObject.AddComponent<ButtonSpriteSwapper>();
        swapper.buttonOn = ShowcaseSprites.Switch(on: true);
        swapper.buttonOff = ShowcaseSprites.Switch(on: false);
        toggle.TargetGraphic = toggle.GetComponent<Image>();
        toggle.GetComponent<Image>()!.Sprite = swapper.buttonOff;
        var box = toggle.GetComponent<UiRect>()!;
        box.SizeDelta = new Vector2(64f, 32f);
        box.Pivot = new Vector2(0f, 0f);
        if (toggle.Checkmark is { } mark)
        {
            mark.SceneObject.SetActive(false);
            toggle.Checkmark = null;
        }

        showcase.fogToggle = toggle;
    }

    private static SceneObject Cube(World world, Paint paint, Transform parent, string name, Vector3 at, Color color)
    {
        var cube = world.CreateObject(name, parent);
        cube.Transform.Position = at;
        cube.Transform.LocalScale = new Vector3(1.2f);
        paint.Renderer(cube, MeshKind.Cube, color);
        return cube;
    }

    private static TextMesh Label(World world, Transform parent, string text, Vector3 at, float size = 0.42f, Color? color = null)
    {
        var o = world.CreateObject("Caption " + text, parent);
        o.Transform.Position = at;
        var mesh = o.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.CharacterSize = size;
        mesh.Color = color ?? Caption;
        return mesh;
    }

    private static Engine.Rendering.Gradient Rainbow()
    {
        var g = new Engine.Rendering.Gradient();
        g.SetKeys(
            [
                new GradientColorKey(new Color(1f, 0.2f, 0.2f), 0f), new GradientColorKey(new Color(1f, 0.9f, 0.2f), 0.33f),
                new GradientColorKey(new Color(0.2f, 0.9f, 0.5f), 0.66f), new GradientColorKey(new Color(0.3f, 0.4f, 1f), 1f),
            ],
            [new GradientAlphaKey(1f, 0f)]);
        return g;
    }
}
