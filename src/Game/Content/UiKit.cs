using System.Numerics;
using Engine;
using Engine.UI;

namespace BlockArena.Content;

/// <summary>Small builders for the HUD's UI elements: a rectangle, a filled box, a text, a button.</summary>
internal static class UiKit
{
    public static UiRect Rect(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = world.CreateObject(name, parent).AddComponent<UiRect>();
        rect.SetAnchor(anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static UiRect Stretched(World world, string name, Transform parent, float margin = 0f)
    {
        var rect = world.CreateObject(name, parent).AddComponent<UiRect>();
        rect.Stretch(margin);
        return rect;
    }

    public static Image Box(UiRect rect, Color color, float cornerRadius = 0f, bool raycastTarget = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Label Text(UiRect rect, string text, float fontSize, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption; its object carries the button's name.</summary>
    public static Button Button(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color fill, Color textColor, float fontSize)
    {
        var rect = Rect(world, name, parent, anchor, position, size);
        Box(rect, fill, cornerRadius: size.Y * 0.3f, raycastTarget: true);
        var button = rect.SceneObject.AddComponent<Button>();
        var text = Stretched(world, "Caption", rect.Transform);
        Text(text, caption, fontSize, textColor, bold: true);
        return button;
    }
}
