using System.Numerics;
using Engine;
using Engine.UI;

namespace BlockArena.Cars;

/// <summary>
/// Shows each living car's nickname above it: every frame, after the camera has moved, the point above each car
/// is projected through the main camera and a label (with a dark shadow) is placed there on a canvas of its own
/// that draws beneath the HUD; while the menu or an end panel is up no name shows. A label is hidden for a dead or switched-off
/// car, behind the camera, off screen, and wherever it would touch one of the HUD rectangles in
/// <see cref="avoid"/> (the timer, the restart button, the podium). A name partly off screen is moved back inside
/// it; where names would overlap, the one nearer the camera wins and the other is left out (the player's own always
/// shows). Names never shrink below <see cref="minimumPixels"/> on screen. The labels are made once; a frame only
/// moves them, so nothing is allocated per frame.
/// </summary>
public sealed class NicknameLabels : Behaviour
{
    /// <summary>Shadow offset in canvas units (right and down).</summary>
    private static readonly Vector2 ShadowOffset = new(1.5f, -1.5f);

    public Car? player;
    public BotController? botController;

    /// <summary>HUD rectangles that a name must never cover.</summary>
    public UiRect[] avoid = [];

    /// <summary>Full-screen panels (menu, end panels): while one is up, no name shows through it.</summary>
    public SceneObject[] panels = [];

    /// <summary>
    /// Where the name's anchor sits from the car's origin, world units: above it and towards the top of the screen
    /// (the camera looks along +z), past the car's reach in any heading, so the name never covers the car.
    /// </summary>
    public Vector3 labelOffset = new(0f, 1f, 3.1f);

    [Range(4, 200)]
    public float fontSize = 19f;

    /// <summary>How far a bot's colour is lightened towards white for its name (readable on the field).</summary>
    [Range(0, 1)]
    public float lighten = 0.45f;

    public Color playerColor = new(1f, 1f, 1f);

    public Color shadowColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Labels made up front; more are added only if more cars than this ever live at once.</summary>
    [Range(0, 1000)]
    public int initialLabels = 12;

    /// <summary>The least height of a name on screen, in pixels, however small the window makes the canvas.</summary>
    [Range(1, 200)]
    public float minimumPixels = 13f;

    private readonly List<(UiRect Rect, Label Text, UiRect ShadowRect, Label Shadow)> labels = new();
    private Canvas? canvas;
    private NicknameCandidate[] candidates = new NicknameCandidate[16];
    private UiRectangle[] placedBoxes = new UiRectangle[16];
    private int candidateCount;

    /// <summary>How many names are shown this frame (for tests and the report).</summary>
    public int VisibleCount { get; private set; }

    /// <summary>The label of slot <paramref name="index"/>: slot 0 is the player's car, then the listed bots in order.</summary>
    public Label LabelAt(int index) => labels[index].Text;

    public int LabelCount => labels.Count;

    protected override void OnCreate()
    {
        canvas = GetComponent<Canvas>();
        for (var i = 0; i < initialLabels; i++)
        {
            AddLabel();
        }
    }

    protected override void OnLateUpdate()
    {
        var camera = Engine.Rendering.Camera.Main(World);
        var slot = 0;
        if (camera is not null && canvas is not null && !AnyPanelUp())
        {
            var scale = canvas.ScaleFactor;
            var size = MathF.Max(fontSize, minimumPixels / MathF.Max(scale, 1e-3f));
            candidateCount = 0;
            if (player is not null)
            {
                Consider(player, camera, scale, size, playerColor);
            }

            if (botController.Exists())
            {
                var bots = botController.Bots;
                for (var i = 0; i < bots.Count; i++)
                {
                    var bot = bots[i];
                    var c = bot.carColor;
                    var tint = new Color(c.R + ((1f - c.R) * lighten), c.G + ((1f - c.G) * lighten), c.B + ((1f - c.B) * lighten), 1f);
                    Consider(bot, camera, scale, size, tint);
                }
            }

            // The player's own name first, then the bots' nearest first: a name that would overlap one already
            // placed is left out, so a crowd shows the names in front and never a heap of overlapping ones.
            var first = candidateCount > 0 && ReferenceEquals(candidates[0].Car, player) ? 1 : 0;
            SortByDepth(first);
            for (var i = 0; i < candidateCount; i++)
            {
                if (!OverlapsPlaced(candidates[i].Box, slot))
                {
                    Place(ref slot, candidates[i], size);
                }
            }
        }

        VisibleCount = slot;
        for (var i = slot; i < labels.Count; i++)
        {
            Show(labels[i], false);
        }
    }

    /// <summary>Where a car's name would go this frame: kept inside the screen, skipped where it would touch the HUD.</summary>
    private void Consider(Car car, Engine.Rendering.Camera camera, float scale, float size, Color color)
    {
        if (!car.Exists() || car.SceneObject.IsDestroyPending || !car.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // A grown car is larger on every side: its name stands off it by as much more.
        var screen = camera.WorldToScreenPoint(car.Transform.Position + (labelOffset * car.Transform.LocalScale.X));
        if (screen.Z <= 0f)
        {
            return;
        }

        var at = new Vector2(screen.X, screen.Y) / scale;
        var extent = new Vector2(MathF.Max(1, car.nickname.Length) * size * 0.6f, size * 1.3f);
        var view = canvas!.Size;
        if (at.X + (extent.X / 2f) < 0f || at.X - (extent.X / 2f) > view.X || at.Y + extent.Y < 0f || at.Y > view.Y)
        {
            return; // the car is off screen: no name pinned to the edge for it
        }

        // A name partly off screen slides back inside it, whole.
        at.X = Math.Clamp(at.X, MathF.Min(extent.X / 2f, view.X / 2f), MathF.Max(view.X - (extent.X / 2f), view.X / 2f));
        at.Y = Math.Clamp(at.Y, 0f, MathF.Max(view.Y - extent.Y, 0f));
        var box = new UiRectangle(at.X - (extent.X / 2f), at.Y, extent.X, extent.Y);
        if (CoversHud(box, scale))
        {
            return;
        }

        if (candidateCount == candidates.Length)
        {
            Array.Resize(ref candidates, candidates.Length * 2);
        }

        candidates[candidateCount++] = new NicknameCandidate(car, at, extent, box, screen.Z, color);
    }

    private void SortByDepth(int from)
    {
        for (var i = from + 1; i < candidateCount; i++)
        {
            var c = candidates[i];
            var j = i;
            while (j > from && candidates[j - 1].Depth > c.Depth)
            {
                candidates[j] = candidates[j - 1];
                j--;
            }

            candidates[j] = c;
        }
    }

    private bool OverlapsPlaced(UiRectangle box, int placed)
    {
        for (var i = 0; i < placed; i++)
        {
            var other = placedBoxes[i];
            if (box.X < other.X + other.Width && box.X + box.Width > other.X && box.Y < other.Y + other.Height && box.Y + box.Height > other.Y)
            {
                return true;
            }
        }

        return false;
    }

    private void Place(ref int slot, in NicknameCandidate candidate, float size)
    {
        if (slot == labels.Count)
        {
            AddLabel();
        }

        if (slot == placedBoxes.Length)
        {
            Array.Resize(ref placedBoxes, placedBoxes.Length * 2);
        }

        placedBoxes[slot] = candidate.Box;
        var label = labels[slot++];
        label.Rect.AnchoredPosition = candidate.At;
        label.Rect.SizeDelta = candidate.Extent;
        label.ShadowRect.AnchoredPosition = candidate.At + ShadowOffset;
        label.ShadowRect.SizeDelta = candidate.Extent;
        var car = candidate.Car;
        if (!ReferenceEquals(label.Text.Text, car.nickname))
        {
            label.Text.Text = car.nickname;
            label.Shadow.Text = car.nickname;
        }

        if (label.Text.FontSize != size)
        {
            label.Text.FontSize = size;
            label.Shadow.FontSize = size;
        }

        label.Text.Color = candidate.Color;
        Show(label, true);
    }

    private bool AnyPanelUp()
    {
        for (var i = 0; i < panels.Length; i++)
        {
            if (panels[i].Exists() && panels[i].ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private bool CoversHud(UiRectangle box, float scale)
    {
        for (var i = 0; i < avoid.Length; i++)
        {
            var hud = avoid[i];
            if (!hud.Exists() || !hud.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var r = hud.GetScreenRect();
            var x = r.X / scale;
            var y = r.Y / scale;
            if (box.X < x + (r.Width / scale) && box.X + box.Width > x && box.Y < y + (r.Height / scale) && box.Y + box.Height > y)
            {
                return true;
            }
        }

        return false;
    }

    private static void Show((UiRect Rect, Label Text, UiRect ShadowRect, Label Shadow) label, bool on)
    {
        if (label.Text.Enabled != on)
        {
            label.Text.Enabled = on;
            label.Shadow.Enabled = on;
        }
    }

    private void AddLabel()
    {
        var n = labels.Count;
        var shadow = MakeLabel($"NameShadow{n}", shadowColor);
        var text = MakeLabel($"Name{n}", playerColor);
        labels.Add((text.GetComponent<UiRect>()!, text, shadow.GetComponent<UiRect>()!, shadow));
    }

    private Label MakeLabel(string name, Color color)
    {
        var o = World.CreateObject(name, Transform);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0f);
        var label = o.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Bold = true;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Enabled = false;
        return label;
    }
}
