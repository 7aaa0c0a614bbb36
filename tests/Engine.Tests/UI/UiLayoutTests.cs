using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiLayoutTests
{
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRectangle> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in canvas units (canvas 540 x 960)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 80), new(170, 440, 200, 80) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), new(10, 890, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new(430, 10, 100, 50) },
        // The pivot picks which point of the element sits on the anchor.
        { new(0.5f, 1), new(0.5f, 1), new(0.5f, 0), Vector2.Zero, new(100, 50), new(220, 960, 100, 50) },
        // Stretched across the width with 20 units of margin, 60 high, pinned to the bottom.
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(-40, 60), new(20, 30, 500, 60) },
        // Stretched both ways: the size delta shrinks it, the anchored position moves the pivot.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(5, -5), new(-100, -200), new(55, 95, 440, 760) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPivotPositionAndSizeDeltaPlaceTheRectangle(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, UiRectangle expected)
    {
        var ui = new UiFixture();
        var rect = ui.World.CreateObject("E", ui.Root).AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        AssertRect(expected, rect.GetCanvasRect());
    }

    [Theory]
    [InlineData(540, 960, 0f, 1f)]
    [InlineData(1280, 400, 0f, 400f / 960f)]
    [InlineData(1280, 400, 0.6f, 0.6f)]   // a wide, low window keeps texts readable
    [InlineData(360, 640, 0.6f, 2f / 3f)] // above the floor: plain fit
    public void AFittedCanvasScalesByItsShortSideButNotBelowItsFloor(int width, int height, float floor, float scale)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.MinimumScale = floor;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(height / scale, ui.Canvas.Size.Y, 2);
    }

    [Fact]
    public void AChildLaysOutInsideItsParentAndMovesWithIt()
    {
        var ui = new UiFixture();
        var panel = UiFactory.CreateElement(ui.Root, "Panel", new Vector2(0, 0), new Vector2(100, 200), new Vector2(300, 400));
        var child = UiFactory.CreateElement(panel.Transform, "Child", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 20));
        AssertRect(new UiRectangle(340, 570, 50, 20), child.GetCanvasRect());

        panel.AnchoredPosition += new Vector2(10, 0);
        AssertRect(new UiRectangle(350, 570, 50, 20), child.GetCanvasRect());
    }

    [Fact]
    public void LocalScaleScalesTheElementAndItsChildrenAboutThePivot()
    {
        var ui = new UiFixture();
        var button = UiFactory.CreateElement(ui.Root, "Button", UiFactory.Center, Vector2.Zero, new Vector2(200, 80));
        var icon = UiFactory.CreateElement(button.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(20, 20));
        button.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);

        AssertRect(new UiRectangle(70, 460, 400, 40), button.GetCanvasRect());
        // Unscaled the icon spans x 180..200 and y 470..490; scaled about the button's centre (270, 480).
        AssertRect(new UiRectangle(90, 475, 40, 10), icon.GetCanvasRect());
        Assert.Equal(new Vector2(200, 80), button.Size); // the layout size itself does not change
    }

    [Fact]
    public void SettingSizeOfAStretchedElementAdjustsItsSizeDelta()
    {
        var ui = new UiFixture();
        var rect = UiFactory.CreateStretched(ui.Root, "Bar");
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Size = new Vector2(300, 100);

        Assert.Equal(new Vector2(30, -860), rect.SizeDelta);
        Assert.Equal(new Vector2(300, 100), rect.Size);
    }

    public static TheoryData<int, int, CanvasScaleMode, float> ScaleCases => new()
    {
        { 540, 960, CanvasScaleMode.Fit, 1f },
        { 1080, 1920, CanvasScaleMode.Fit, 2f },
        // Landscape: fitting follows the height so the portrait layout stays whole and readable.
        { 1920, 1080, CanvasScaleMode.Fit, 1.125f },
        { 1920, 1080, CanvasScaleMode.MatchWidth, 1920f / 540f },
        { 1920, 1080, CanvasScaleMode.MatchHeight, 1.125f },
        { 270, 960, CanvasScaleMode.Fit, 0.5f },
        { 1920, 1080, CanvasScaleMode.ConstantPixelSize, 1f },
        // A minimised window must not turn layouts into NaN.
        { 0, 0, CanvasScaleMode.Fit, 1f },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void TheCanvasScalesItsReferenceResolutionToTheScreen(int width, int height, CanvasScaleMode mode, float expected)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.ScaleMode = mode;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ScreenRectanglesFollowTheCanvasScaleAndKeepAnchoredEdges()
    {
        var ui = new UiFixture(1920, 1080);
        var corner = UiFactory.CreateElement(ui.Root, "TopRight", Vector2.One, new Vector2(-10, -10), new Vector2(100, 40));
        var centre = UiFactory.CreateElement(ui.Root, "Centre", UiFactory.Center, Vector2.Zero, new Vector2(200, 80));

        // Scale 1.125: the canvas is 1706.67 x 960 units; the corner element stays 10 units from the top right.
        AssertRect(new UiRectangle(1920 - (110 * 1.125f), 1080 - (50 * 1.125f), 112.5f, 45f), corner.GetScreenRect());
        AssertRect(new UiRectangle(960 - 112.5f, 540 - 45f, 225f, 90f), centre.GetScreenRect());

        ui.World.Screen.Width = 540;
        ui.World.Screen.Height = 960;
        AssertRect(new UiRectangle(170, 440, 200, 80), centre.GetScreenRect());
    }

    [Fact]
    public void DrawOrderFollowsSortOrderThenHierarchyAndSkipsInactiveElements()
    {
        var ui = new UiFixture();
        var top = UiFactory.CreateCanvas(ui.World, "Top", sortOrder: 5);
        var overlay = UiFactory.CreateElement(top.Transform, "Overlay", UiFactory.Center, Vector2.Zero, Vector2.One);
        var a = UiFactory.CreateElement(ui.Root, "A", UiFactory.Center, Vector2.Zero, Vector2.One);
        var a1 = UiFactory.CreateElement(a.Transform, "A1", UiFactory.Center, Vector2.Zero, Vector2.One);
        var hidden = UiFactory.CreateElement(ui.Root, "Hidden", UiFactory.Center, Vector2.Zero, Vector2.One);
        UiFactory.CreateElement(hidden.Transform, "HiddenChild", UiFactory.Center, Vector2.Zero, Vector2.One);
        var b = UiFactory.CreateElement(ui.Root, "B", UiFactory.Center, Vector2.Zero, Vector2.One);
        hidden.SceneObject.SetActive(false);

        var order = new List<UiRect>();
        UiTree.CollectDrawOrder(ui.World, order, new List<Canvas>());

        Assert.Equal(new[] { a, a1, b, overlay }, order);
    }

    private static void AssertRect(UiRectangle expected, UiRectangle actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
