namespace Engine.Rendering;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    /// <summary>None at <see cref="RenderSettings.FogStartDistance"/>, full at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear = 1,

    /// <summary>Visibility exp(-density * distance).</summary>
    Exponential = 2,

    /// <summary>Visibility exp(-(density * distance)^2): clear near the camera, closing in quickly further out.</summary>
    ExponentialSquared = 3,
}
