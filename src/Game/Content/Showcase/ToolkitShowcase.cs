using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using BlockArena.Toolkit;
using DefaultNamespace;
using Engine;
using Engine.Animation;
using Engine.Reporting;
using Engine.UI;
using Utilities;
using Utilities.AlphaAnimation;
using Utilities.Particles;

namespace BlockArena.Content.Showcase;

/// <summary>
/// Drives the toolkit scene: a routine group that moves, pulses, turns and swings a cube in a loop; a pooled burst
/// every 0.8 seconds in changing colours; fades and colour blends on a mesh, a sprite, a 3D text, particles, a UI
/// image and a UI text; a noise swing on the particles; the fog switch; a counter in abbreviated form and a place as an ordinal. Its report section
/// "toolkit" shows each piece's state.
/// </summary>
public sealed class ToolkitShowcase : Behaviour, IReportContributor
{
    public Transform? tweenCube;
    public Vector3 tweenHome;
    public ParticleEffectsController? effects;
    public Vector3 burstPoint;
    public AlphaAnimatedMesh? fadingMesh;
    public AlphaAnimatedSprite? blendingSprite;
    public AlphaAnimatedLettering? fadingText;
    public AlphaAnimatedParticles? fadingParticles;
    public AlphaAnimatedImage? fadingImage;
    public AlphaAnimatedLetteringUi? fadingLabel;
    public Toggle? fogToggle;
    public NoFog? noFog;
    public Label? counterLabel;
    public Rotating? rotating;
    public DragArrow? dragArrow;
    public OfflineTimeTracker? offlineTime;

    private static readonly Color[] BurstColors =
    [
        new(1f, 0.35f, 0.2f), new(0.2f, 0.7f, 1f), new(1f, 0.85f, 0.2f), new(0.5f, 1f, 0.4f),
    ];

    private static readonly Color[] SpriteColors = [new(1f, 0.4f, 0.8f), new(0.3f, 0.9f, 1f), new(1f, 0.9f, 0.3f)];

    private readonly AnimationCurve overshoot = new(new Keyframe(0f, 0f), new Keyframe(0.6f, 1.25f), new Keyframe(1f, 1f));
    private readonly AnimationCurve ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private MultipleCoroutine? tweens;
    private int bursts;
    private int spriteColor;
    private int passes;
    private float counter = 950f;

    protected override void OnStart()
    {
        tweens = new MultipleCoroutine(this);
        tweens.Add(() => Move(new Vector3(-3f, 0f, 0f)));
        tweens.Add(() => Pulse());
        tweens.Add(() => Turn());
        tweens.Add(() => Move(Vector3.Zero));
        tweens.StartCoroutines(loop: true);

        StartCoroutine(CoroutineUtils.LoopExecute(Burst, new WaitForSeconds(0.8f)));
        StartCoroutine(CoroutineUtils.LoopExecute(BlendSprite, new WaitForSeconds(1.2f)));
        StartCoroutine(CoroutineUtils.LoopExecute(FlipFog, new WaitForSeconds(4f)));
        StartCoroutine(CoroutineUtils.LoopExecute(Count, new WaitForSeconds(0.25f)));
        PingPong(fadingMesh, 0.15f, 1.2f);
        PingPong(fadingText, 0.1f, 1f);
        PingPong(fadingParticles, 0f, 1.5f);
        PingPong(fadingImage, 0.2f, 1f);
        PingPong(fadingLabel, 0.2f, 1f);

        if (fogToggle is not null)
        {
            fogToggle.ValueChanged += OnFogToggled;
        }

        AndroidUtils.ShowToastMessage("Drag anywhere: the arrow follows");
    }

    public void AddToReport(Report report)
    {
        var section = report.Section("toolkit");
        section["tweenPasses"] = passes;
        section["tweenCube"] = Vector(tweenCube?.Position ?? Vector3.Zero);
        section["tweenCubeScale"] = tweenCube?.LocalScale.X ?? 0f;
        section["bursts"] = bursts;
        section["effectsPlaying"] = effects?.PlayingCount ?? 0;
        section["pooledObjects"] = ObjectPool.CurrentObjectsCount;
        section["meshAlpha"] = fadingMesh?.Color.A ?? 0f;
        section["spriteColor"] = Vector(blendingSprite is null ? Vector3.Zero : Rgb(blendingSprite.Color));
        section["textAlpha"] = fadingText?.Color.A ?? 0f;
        section["particlesAlpha"] = fadingParticles?.Color.A ?? 0f;
        section["particleNoise"] = fadingParticles?.GetComponent<Engine.Rendering.ParticleSystem>()?.NoiseStrength ?? 0f;
        section["imageAlpha"] = fadingImage?.Color.A ?? 0f;
        section["labelAlpha"] = fadingLabel?.Color.A ?? 0f;
        section["fogHidden"] = noFog?.Enabled ?? false;
        section["counter"] = counterLabel?.Text ?? string.Empty;
        section["rotatingYaw"] = rotating is null ? 0f : QuaternionUtils.EulerAngles(rotating.Transform.Rotation).Y;
        section["dragDirection"] = dragArrow?.tracker?.FingerMoveDirection is { } d ? new JsonArray(d.X, d.Y) : null;
        section["dragDirectionsHeard"] = dragArrow?.DirectionsHeard ?? 0;
        section["arrowUp"] = Vector(dragArrow?.arrow?.Transform.Up ?? Vector3.Zero);
        section["toast"] = ToastPresenter.Of(World).Current;
        section["offlineHours"] = offlineTime?.ApplicationOfflineTime ?? 0f;
        section["interpolationFactor"] = InterpolationController.InterpolationFactorOf(World);
    }

    private IEnumerator Move(Vector3 offset)
    {
        return TransformUtils.MovePosition(tweenCube!, false, tweenHome + offset, 0.9f, LerpType.Linear, ease, false, null);
    }

    private IEnumerator Pulse() => TransformUtils.LerpScale(tweenCube!, Vector3.One * 1.6f, 0.6f, overshoot, () => tweenCube!.MoveScale(Vector3.One, 0.3f));

    private IEnumerator Turn()
    {
        passes++;
        return TransformUtils.RotateAroundRoutine(tweenCube!, tweenHome + new Vector3(-1.5f, 0f, 0f), Vector3.UnitY, 180f, 0.8f);
    }

    private void Burst()
    {
        if (effects is null)
        {
            return;
        }

        var before = effects.PlayingCount;
        effects.CreateParticleInPoint(ToolkitScene.BurstName, BurstColors[bursts % BurstColors.Length], burstPoint);
        if (effects.PlayingCount > before)
        {
            bursts++;
        }
    }

    private void BlendSprite()
    {
        if (blendingSprite is not null)
        {
            spriteColor = (spriteColor + 1) % SpriteColors.Length;
            ColorAnimation.AnimateColor(blendingSprite, SpriteColors[spriteColor], 1f);
        }
    }

    private void FlipFog()
    {
        if (fogToggle is not null && World.Time.Time > 1f)
        {
            fogToggle.IsOn = !fogToggle.IsOn;
        }
    }

    private void OnFogToggled(bool hidden)
    {
        if (noFog is not null)
        {
            noFog.Enabled = hidden;
            AndroidUtils.ShowToastMessage(hidden ? "Fog hidden from this camera" : "Fog shown");
        }
    }

    private void Count()
    {
        counter *= 1.35f;
        if (counter > 2e9f)
        {
            counter = 950f;
        }

        if (counterLabel is not null)
        {
            var place = 1 + ((int)(World.Time.Time * 2f) % 23);
            counterLabel.Text = AbbrevationUtility.AbbreviateNumber(counter) + " points, " + place.ToOrdinal() + " place";
        }
    }

    /// <summary>Fades between a low alpha and full, and back, for as long as the scene runs.</summary>
    private static void PingPong<T>(T? target, float low, float seconds) where T : Renderable
    {
        if (target is null)
        {
            return;
        }

        void Down(T t) => ColorAnimation.AnimateAlpha(t, low, seconds, (Action<T>)Up);
        void Up(T t) => ColorAnimation.AnimateAlpha(t, 1f, seconds, (Action<T>)Down);
        Down(target);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static JsonArray Vector(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
