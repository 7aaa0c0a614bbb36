using Engine.Window;

namespace Window.Tests;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1366, 768, 0, 0, 432, 768)]     // no window manager: the whole height
    [InlineData(1366, 740, 2, 32, 398, 708)]    // a panel below, a title bar above
    [InlineData(1920, 1040, 0, 37, 564, 1003)]
    [InlineData(400, 1000, 10, 40, 389, 693)]   // a narrow area: the width decides
    [InlineData(20, 30, 40, 40, 1, 1)]          // a frame larger than the area: still a window
    public void TheFirstWindowIsTheLargestPortraitThatFitsTheAreaLessItsFrame(int areaWidth, int areaHeight, int frameWidth,
        int frameHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowFit.Largest(540, 960, areaWidth, areaHeight, frameWidth, frameHeight));
    }
}
