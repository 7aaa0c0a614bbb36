using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle (the nearest ancestor with a
/// <see cref="UiRect"/>, or the whole canvas). Values are in canvas units:
/// <list type="bullet">
/// <item>the anchors mark two points of the parent as fractions (0..1) of its size; equal anchors pin the
/// element to one point, different anchors stretch it with the parent;</item>
/// <item>the rectangle's size is the anchors' span plus <see cref="SizeDelta"/> (so with equal anchors the
/// size delta is simply the size);</item>
/// <item><see cref="Pivot"/> is the point of the element, as a fraction of its size, that sits at the anchor
/// reference point plus <see cref="AnchoredPosition"/>; scaling happens about it.</item>
/// </list>
/// The transform's local scale (x, y) scales the element and its children about the pivot, so a tween of the
/// scale makes a button pulse. The transform's position and rotation do not move UI elements.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The rectangle's own size in canvas units, before scaling; setting it adjusts <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            Layout(out _, out var size, out _, out _);
            return size;
        }
        set
        {
            var span = ParentSize() * (AnchorMax - AnchorMin);
            SizeDelta = value - span;
        }
    }

    /// <summary>Pins the element to one point of its parent (both anchors the same).</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Makes the element fill its parent, inset by <paramref name="margin"/> canvas units on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>The rectangle in canvas units, after the scales of this element and its ancestors.</summary>
    public UiRectangle GetCanvasRect()
    {
        Layout(out var min, out var size, out var offset, out var scale);
        return UiRectangle.FromCorners(offset + (scale * min), offset + (scale * (min + size)));
    }

    /// <summary>The rectangle in screen pixels, origin lower left (the same space as the pointer position).</summary>
    public UiRectangle GetScreenRect()
    {
        var rect = GetCanvasRect();
        var scale = FindCanvas()?.ScaleFactor ?? 1f;
        return new UiRectangle(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
    }

    /// <summary>Pixels per canvas unit for this element's content (canvas scale times the element scales).</summary>
    public Vector2 GetPixelScale()
    {
        Layout(out _, out _, out _, out var scale);
        return scale * (FindCanvas()?.ScaleFactor ?? 1f);
    }

    /// <summary>The canvas this element belongs to; null outside any canvas (then one unit is one pixel).</summary>
    public Canvas? FindCanvas() => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>
    /// The element's rectangle (min corner and size) in its own unscaled layout space, and the map from that space
    /// to canvas units (canvas = offset + scale * local). Recomputed on each call, so changes show at once.
    /// </summary>
    private void Layout(out Vector2 min, out Vector2 size, out Vector2 offset, out Vector2 scale)
    {
        if (GetComponent<Canvas>() is { } ownCanvas)
        {
            min = Vector2.Zero;
            size = ownCanvas.Size;
            offset = Vector2.Zero;
            scale = Vector2.One;
            return;
        }

        Vector2 parentMin, parentSize, parentOffset, parentScale;
        var parent = FindParentRect(out var canvas);
        if (parent is not null)
        {
            parent.Layout(out parentMin, out parentSize, out parentOffset, out parentScale);
        }
        else
        {
            parentMin = Vector2.Zero;
            parentSize = canvas?.Size ?? new Vector2(World.Screen.Width, World.Screen.Height);
            parentOffset = Vector2.Zero;
            parentScale = Vector2.One;
        }

        var anchorLow = parentMin + (AnchorMin * parentSize);
        var anchorHigh = parentMin + (AnchorMax * parentSize);
        size = anchorHigh - anchorLow + SizeDelta;
        var pivotPoint = anchorLow + ((anchorHigh - anchorLow) * Pivot) + AnchoredPosition;
        min = pivotPoint - (Pivot * size);

        // Own scale about the pivot, then the parent's map: parent(pivot + (p - pivot) * s).
        var local = Transform.LocalScale;
        var ownScale = new Vector2(local.X, local.Y);
        scale = parentScale * ownScale;
        offset = parentOffset + (parentScale * (pivotPoint - (pivotPoint * ownScale)));
    }

    private Vector2 ParentSize()
    {
        var parent = FindParentRect(out var canvas);
        if (parent is not null)
        {
            parent.Layout(out _, out var size, out _, out _);
            return size;
        }

        return canvas?.Size ?? new Vector2(World.Screen.Width, World.Screen.Height);
    }

    /// <summary>The nearest ancestor rect below the canvas, or null when the canvas itself is the parent area.</summary>
    private UiRect? FindParentRect(out Canvas? canvas)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                return null;
            }

            if (o.GetComponent<UiRect>() is { } rect)
            {
                canvas = null;
                return rect;
            }
        }

        canvas = null;
        return null;
    }
}
