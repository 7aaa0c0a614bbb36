using System.Numerics;
using Engine;
using Engine.UI;

namespace Utilities;

/// <summary>
/// Shows toasts at the bottom of the screen: each fades in, stays about two seconds and fades out, then the next
/// queued one shows. It runs on unscaled time, so a toast still shows and leaves while the game is paused. Lives
/// on one hidden object that survives scene loads, made on the first toast. At most <see cref="MaxQueued"/>
/// texts wait; older waiting ones give way to newer ones.
/// </summary>
public sealed class ToastPresenter : Behaviour
{
    public const float FadeInSeconds = 0.2f;
    public const float ShowSeconds = 2f;
    public const float FadeOutSeconds = 0.4f;
    public const int MaxQueued = 4;

    private static readonly Color Background = new(0.1f, 0.1f, 0.12f, 0.85f);

    private readonly Queue<string> waiting = new();
    private Image? box;
    private Label? label;
    private float shownFor = -1f;

    /// <summary>The text on screen, or null between toasts.</summary>
    public string? Current { get; private set; }

    public int WaitingCount => waiting.Count;

    /// <summary>Current visibility, 0..1.</summary>
    public float Alpha { get; private set; }

    public static ToastPresenter Of(World world)
    {
        var existing = world.FindObjectOfType<ToastPresenter>(includeInactive: true);
        if (existing.Exists())
        {
            return existing;
        }

        var canvas = UiFactory.CreateCanvas(world, "Toast", sortOrder: 1000);
        canvas.SceneObject.HideFlags = HideFlags.HideInHierarchy;
        world.KeepAcrossSceneLoads(canvas.SceneObject);
        var presenter = canvas.SceneObject.AddComponent<ToastPresenter>();
        presenter.box = UiFactory.CreateImage(canvas.Transform, "Toast Box", Background, new Vector2(0.5f, 0f),
            new Vector2(0f, 70f), new Vector2(440f, 64f), cornerRadius: 24f);
        presenter.box.RaycastTarget = false;
        presenter.label = UiFactory.CreateLabel(presenter.box.Transform, "Toast Text", string.Empty, 24f, Color.White,
            UiFactory.Center, Vector2.Zero, new Vector2(420f, 56f));
        presenter.label.RaycastTarget = false;
        presenter.Apply(0f);
        return presenter;
    }

    public void Enqueue(string text)
    {
        while (waiting.Count >= MaxQueued)
        {
            waiting.Dequeue();
        }

        waiting.Enqueue(text);
        if (Current is null)
        {
            ShowNext();
        }
    }

    protected override void OnUpdate()
    {
        if (Current is null)
        {
            return;
        }

        shownFor += World.Time.UnscaledDeltaTime;
        var total = FadeInSeconds + ShowSeconds + FadeOutSeconds;
        if (shownFor >= total)
        {
            Current = null;
            Apply(0f);
            ShowNext();
            return;
        }

        var alpha = shownFor < FadeInSeconds
            ? shownFor / FadeInSeconds
            : shownFor < FadeInSeconds + ShowSeconds ? 1f : (total - shownFor) / FadeOutSeconds;
        Apply(alpha);
    }

    private void ShowNext()
    {
        if (!waiting.TryDequeue(out var next))
        {
            return;
        }

        Current = next;
        shownFor = 0f;
        if (label is not null)
        {
            label.Text = next;
        }

        Apply(0f);
    }

    private void Apply(float alpha)
    {
        Alpha = MathUtils.Clamp01(alpha);
        var visible = Alpha > 0f;
        if (box is not null)
        {
            box.Color = Background.WithAlpha(Background.A * Alpha);
            box.Enabled = visible;
        }

        if (label is not null)
        {
            label.Color = Color.White.WithAlpha(Alpha);
            label.Enabled = visible;
        }
    }
}
