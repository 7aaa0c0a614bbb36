/*
 * Checks fog visibility for the fog modes, and that RenderSettings belongs to one World and keeps
 * its light direction at unit length.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderSettingsTests
{
    /// <summary>
    /// With density 0.01 and fog from 0 to 40, distance 10 gives (40 - 10) / 40 = 0.75, exp(-0.1) =
    /// 0.904837 or exp(-0.01) = 0.990050. Distance 50 lies past the end and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0.75f)]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Exponential, 10f, 0.904837f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.990050f)]
    public void FogVisibilityByMode(FogMode mode, float distance, float expected)
    {
        var settings = new RenderSettings
        {
            FogEnabled = true,
            FogMode = mode,
            FogDensity = 0.01f,
            FogStartDistance = 0f,
            FogEndDistance = 40f,
        };
        Assert.Equal(expected, settings.FogVisibility(distance), 1e-4f);
        settings.FogEnabled = false;
        Assert.Equal(1f, settings.FogVisibility(distance));
    }

    [Fact]
    public void OneSettingsObjectPerWorldAndTheLightStaysAUnitVector()
    {
        var world = new World();
        var settings = RenderSettings.For(world);
        Assert.Same(settings, RenderSettings.For(world));
        Assert.NotSame(settings, RenderSettings.For(new World()));

        settings.LightDirection = new Vector3(0f, -5f, 0f);
        Assert.Equal(-Vector3.UnitY, settings.LightDirection);
        // A zero vector has no direction to normalise, so only the length of the result is
        // checked.
        settings.LightDirection = Vector3.Zero;
        Assert.Equal(1f, settings.LightDirection.Length(), 5);
    }
}
