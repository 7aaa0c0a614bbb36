using Engine.Window;

namespace Window.Tests;

public sealed class MonitorDpiTests
{
    [Theory]
    [InlineData(1920, 508, 96f)]
    [InlineData(3840, 344, 283.5f)]
    [InlineData(1920, 0, 96f)]
    [InlineData(0, 300, 96f)]
    [InlineData(1920, 1, 96f)]
    [InlineData(1280, 5000, 96f)]
    public void DpiFromTheMonitorSizeFallsBackTo96WhenUnknownOrImplausible(int pixels, int millimetres, float expected) =>
        Assert.Equal(expected, MonitorDpi.FromSize(pixels, millimetres), 1);
}
