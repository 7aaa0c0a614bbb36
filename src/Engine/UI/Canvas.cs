using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, covering the whole screen. Layout inside it is in canvas units: a reference
/// resolution (540 x 960 by default) is scaled to the screen by <see cref="ScaleMode"/>, so a layout made for
/// the reference keeps its proportions in any window. Canvases draw and take pointer events in
/// <see cref="SortOrder"/> order (higher on top), then in the order they were enabled.
/// A canvas inside another canvas is a separate root: the outer one does not draw it.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(540f, 960f);

    public CanvasScaleMode ScaleMode = CanvasScaleMode.Fit;

    public int SortOrder;

    /// <summary>
    /// The smallest scale the canvas goes down to (0 for none). A window far wider than tall (or the other way)
    /// would otherwise shrink a fitted layout until its texts are unreadable; with a floor the layout gets
    /// fewer canvas units across the short side instead, and elements anchored to the edges move together.
    /// </summary>
    public float MinimumScale;

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = World.Screen;
            var widthRatio = ReferenceResolution.X > 0f ? screen.Width / ReferenceResolution.X : 1f;
            var heightRatio = ReferenceResolution.Y > 0f ? screen.Height / ReferenceResolution.Y : 1f;
            var scale = ScaleMode switch
            {
                CanvasScaleMode.MatchWidth => widthRatio,
                CanvasScaleMode.MatchHeight => heightRatio,
                CanvasScaleMode.ConstantPixelSize => 1f,
                _ => MathF.Min(widthRatio, heightRatio),
            };

            if (ScaleMode != CanvasScaleMode.ConstantPixelSize && scale < MinimumScale)
            {
                scale = MinimumScale;
            }

            // A minimised window reports 0 x 0; a zero scale would turn every layout into NaN.
            return scale > 0f && float.IsFinite(scale) ? scale : 1f;
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var scale = ScaleFactor;
            return new Vector2(World.Screen.Width / scale, World.Screen.Height / scale);
        }
    }

    protected internal override void OnEnable() => CanvasRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => CanvasRegistry.Of(World).Remove(this);
}
