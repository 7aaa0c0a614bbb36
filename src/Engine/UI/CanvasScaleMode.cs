namespace Engine.UI;

/// <summary>How a canvas turns its reference resolution into a pixel scale for the current screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference rectangle fits on screen: scale = min(width ratio, height ratio). A portrait layout
    /// shown in a landscape window then scales by height and gains room at the sides instead of running off
    /// the bottom, so texts stay readable in both orientations.
    /// </summary>
    Fit,

    /// <summary>Scale = screen width / reference width.</summary>
    MatchWidth,

    /// <summary>Scale = screen height / reference height.</summary>
    MatchHeight,

    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}
