using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds common UI pieces in code: a canvas, plain elements, images, labels, buttons with a label, toggles and
/// panels. Positions and sizes are in canvas units; the anchor is also the pivot, so
/// (anchor (0.5, 1), position (0, -20)) puts an element's top edge 20 units below the top of its parent.
/// </summary>
public static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var o = world.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static UiRect CreateElement(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.World.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An element that fills its parent, inset by <paramref name="margin"/>.</summary>
    public static UiRect CreateStretched(Transform parent, string name, float margin = 0f)
    {
        var rect = CreateElement(parent, name, Center, Vector2.Zero, Vector2.Zero);
        rect.Stretch(margin);
        return rect;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float cornerRadius = 0f)
    {
        var image = CreateElement(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Label CreateLabel(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var label = CreateElement(parent, name, anchor, position, size).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A rounded button with a centred label child named "Label".</summary>
    public static Button CreateButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Color? background = null, Color? textColor = null, float fontSize = 28f)
    {
        var image = CreateImage(parent, name, background ?? new Color(0.16f, 0.45f, 0.85f), anchor, position, size,
            cornerRadius: MathF.Min(size.X, size.Y) * 0.2f);
        var button = image.SceneObject.AddComponent<Button>();
        var label = CreateStretched(image.Transform, "Label").SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = textColor ?? Color.White;
        return button;
    }

    /// <summary>A square box toggle with a checkmark child named "Checkmark" and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string text, bool isOn, Vector2 anchor, Vector2 position, float boxSize = 40f)
    {
        var box = CreateImage(parent, name, Color.White, anchor, position, new Vector2(boxSize, boxSize), boxSize * 0.15f);
        var mark = CreateImage(box.Transform, "Checkmark", new Color(0.16f, 0.45f, 0.85f), Center, Vector2.Zero,
            new Vector2(boxSize * 0.6f, boxSize * 0.6f), boxSize * 0.1f);
        mark.RaycastTarget = false;
        var label = CreateLabel(box.Transform, "Label", text, boxSize * 0.6f, Color.White, new Vector2(1f, 0.5f), new Vector2(boxSize * 0.3f, 0f),
            new Vector2(boxSize * 6f, boxSize));
        label.Alignment = TextAlignment.MiddleLeft;
        var labelRect = label.GetComponent<UiRect>()!;
        labelRect.Pivot = new Vector2(0f, 0.5f);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A panel filling its parent, with a background image unless <paramref name="background"/> is null.</summary>
    public static Panel CreatePanel(Transform parent, string name, Color? background = null)
    {
        var rect = CreateStretched(parent, name);
        if (background is { } color)
        {
            var image = rect.SceneObject.AddComponent<Image>();
            image.Color = color;
        }

        return rect.SceneObject.AddComponent<Panel>();
    }
}
