using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Engine.Window.Ui;

/// <summary>
/// Draws every canvas over the 3D view: per element in drawing order its images (sprites, or plain or rounded
/// rectangles), then its labels. Text uses DejaVu Sans (Latin, Greek, Cyrillic), loaded at the pixel size it is
/// shown; buttons show their pressed state through the tint of their graphic. Add it to the window with
/// <c>GameWindow.AddOverlay</c>; it must be used and disposed on the window's thread while the window is open.
/// </summary>
public sealed class UiOverlayDrawer : IOverlayDrawer, IDisposable
{
    private static readonly Raylib_cs.Color FocusRingColor = new(255, 255, 255, 255);
    private static readonly Raylib_cs.Color FocusRingShadow = new(10, 14, 30, 200);
    private readonly List<UiRect> drawOrder = new();
    private readonly List<Canvas> canvasScratch = new();
    private readonly UiFonts fonts;
    private readonly UiTextures textures = new();
    private readonly UiTextDrawer text;
    private World? world;

    public UiOverlayDrawer(UiFontOptions? fontOptions = null)
    {
        fonts = new UiFonts(fontOptions ?? new UiFontOptions()) { Warn = WarnOnce };
        textures.Warn = WarnOnce;
        text = new UiTextDrawer(fonts);
        TextMeasurer = new RaylibTextMeasurer(text);
    }

    /// <summary>Measures with the real font; register it as the world's <see cref="ITextMeasurer"/>.</summary>
    public RaylibTextMeasurer TextMeasurer { get; }

    public void Draw(World world)
    {
        this.world = world;
        text.DensityScale = Raylib.GetWindowScaleDPI().Y;
        UiTree.CollectDrawOrder(world, drawOrder, canvasScratch);
        var screenHeight = world.Screen.Height;
        foreach (var rect in drawOrder)
        {
            var components = rect.SceneObject.Components;
            var pixels = ToRaylib(rect.GetScreenRect(), screenHeight);
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Image image && image.IsActiveAndEnabled)
                {
                    DrawImage(image, rect, pixels);
                }
            }

            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Label label && label.IsActiveAndEnabled)
                {
                    var scale = rect.GetPixelScale();
                    text.Draw(label.TextSpan, pixels, label.FontSize * MathF.Abs(scale.Y), label.Bold, label.Alignment,
                        UiColors.ToRaylib(label.DrawColor));
                }
            }

            if (rect.SceneObject.GetComponent<Selectable>() is { IsFocused: true } focusedControl && focusedControl.IsActiveAndEnabled)
            {
                DrawFocusRing(rect, pixels);
            }
        }
    }

    /// <summary>
    /// The keyboard focus: a white ring just outside the control with a dark edge inside it, so it reads on
    /// light and dark fills alike; it follows the control's rounded corners.
    /// </summary>
    private static void DrawFocusRing(UiRect rect, Rectangle pixels)
    {
        var scale = MathF.Abs(rect.GetPixelScale().Y);
        var thickness = MathF.Max(2f, 4f * scale);
        var gap = MathF.Max(2f, 5f * scale);
        var corner = rect.SceneObject.GetComponent<Image>() is { } image ? image.CornerRadius * scale : 0f;
        DrawRing(pixels, gap + thickness, corner, thickness, FocusRingColor);
        DrawRing(pixels, gap, corner, MathF.Max(1f, thickness / 2f), FocusRingShadow);
    }

    private static void DrawRing(Rectangle pixels, float outset, float corner, float thickness, Raylib_cs.Color color)
    {
        var ring = new Rectangle(pixels.X - outset, pixels.Y - outset, pixels.Width + (2f * outset), pixels.Height + (2f * outset));
        var shortSide = MathF.Min(ring.Width, ring.Height);
        var radius = corner + outset;
        if (corner >= 0.5f && shortSide > 1f)
        {
            Raylib.DrawRectangleRoundedLinesEx(ring, MathF.Min(1f, 2f * radius / shortSide), 0, thickness, color);
        }
        else
        {
            Raylib.DrawRectangleLinesEx(ring, thickness, color);
        }
    }

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }

    private void DrawImage(Image image, UiRect rect, Rectangle pixels)
    {
        var color = UiColors.ToRaylib(image.DrawColor);
        if (color.A == 0 || pixels.Width <= 0f || pixels.Height <= 0f)
        {
            return;
        }

        if (image.Sprite is { } sprite && textures.TryGet(sprite, out var texture))
        {
            var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
            Raylib.DrawTexturePro(texture, source, pixels, Vector2.Zero, 0f, color);
            return;
        }

        var radius = image.CornerRadius * MathF.Abs(rect.GetPixelScale().Y);
        var shortSide = MathF.Min(pixels.Width, pixels.Height);
        if (radius >= 0.5f && shortSide > 1f)
        {
            // Raylib's roundness is the corner radius as a fraction of half the short side; 0 segments = automatic.
            Raylib.DrawRectangleRounded(pixels, MathF.Min(1f, 2f * radius / shortSide), 0, color);
        }
        else
        {
            Raylib.DrawRectangleRec(pixels, color);
        }
    }

    /// <summary>UI rectangles have their origin at the lower left; raylib draws from the top left.</summary>
    private static Rectangle ToRaylib(UiRectangle r, int screenHeight) =>
        new(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);

    private void WarnOnce(string message) => world?.Log.Warning(message);
}
