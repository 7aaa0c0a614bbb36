/*
 * Checks how a camera projects points, where its aspect ratio comes from, and how a world picks
 * and orders its cameras. xUnit creates the class anew for each test case, so each one gets its
 * own world with a 540 by 960 screen, to which MakeCamera adds cameras with fixed settings.
 * Expected positions come from view geometry or from the drawing matrices, which ties the point
 * conversions to what is drawn.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    private readonly World world = new();

    public CameraTests()
    {
        world.Screen.Width = 540;
        world.Screen.Height = 960;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(false, 0f, 1f, 0.5f, 1f)]
    [InlineData(false, -1f, 0f, 0f, 0.5f)]
    [InlineData(true, 0f, 1f, 0.5f, 1f)]
    [InlineData(true, 1f, -1f, 1f, 0f)]
    public void WorldToViewportPutsTheViewEdgesAt0And1(bool orthographic, float right, float up, float x, float y)
    {
        // A camera at the origin looking along +z, 10 units in front: the edges of the view lie at
        // half-height tan(fov/2) * 10 (perspective) or the orthographic size, and half-width = aspect * that.
        var camera = MakeCamera(orthographic);
        // 30 is half of MakeCamera's field of view of 60 degrees. The perspective half-height is
        // thus about 5.77 and, at aspect 0.5625, the half-width about 3.25; the orthographic case
        // has 7 and about 3.94.
        var halfHeight = orthographic ? camera.OrthographicSize : MathF.Tan(30f * MathUtils.Deg2Rad) * 10f;
        var halfWidth = halfHeight * camera.Aspect;
        var v = camera.WorldToViewportPoint(new Vector3(right * halfWidth, up * halfHeight, 10f));
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(10f, v.Z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawingMatricesAgreeWithWorldToViewportAndItsInverse(bool orthographic)
    {
        var camera = MakeCamera(orthographic);
        camera.Transform.Position = new Vector3(3f, 12f, -9f);
        camera.Transform.LookAt(new Vector3(1f, 0f, 4f));
        // System.Numerics treats vectors as rows, so the view matrix has to come first in the
        // product.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var random = new GameRandom(5);
        for (var i = 0; i < 50; i++)
        {
            var p = new Vector3(random.Range(-8f, 8f), random.Range(0f, 4f), random.Range(-2f, 12f));
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            var viewport = camera.WorldToViewportPoint(p);
            // Dividing by W gives -1 to 1 across the view, and halving and adding 0.5 maps that to
            // 0 to 1.
            Assert.Equal((clip.X / clip.W * 0.5f) + 0.5f, viewport.X, 3);
            Assert.Equal((clip.Y / clip.W * 0.5f) + 0.5f, viewport.Y, 3);
            // The viewport point keeps its depth in Z, which is what lets the inverse find the one
            // point along the ray.
            var back = camera.ViewportToWorldPoint(viewport);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFarPlane()
    {
        var camera = MakeCamera(orthographic: false);
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100f;
        var m = camera.ViewMatrix * camera.ProjectionMatrix;
        // The camera is at the origin looking along +z, so z = 0.5 and z = 100 lie exactly on the
        // two planes.
        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), m);
        var far = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), m);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void AspectFollowsTheScreenUnlessSet()
    {
        var camera = MakeCamera(orthographic: false);
        Assert.Equal(540f / 960f, camera.Aspect, 5);
        world.Screen.Width = 1080;
        world.Screen.Height = 2340;
        Assert.Equal(1080f / 2340f, camera.Aspect, 5);

        camera.Aspect = 2f;
        Assert.Equal(2f, camera.Aspect);
        camera.ResetAspect();
        Assert.Equal(1080f / 2340f, camera.Aspect, 5);
    }

    [Fact]
    public void MainPrefersTheEnabledCameraTaggedMainCamera()
    {
        Assert.Null(Camera.Main(world));
        var first = MakeCamera(orthographic: false);
        var tagged = world.CreateObject("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        // The untagged camera was created earlier, so the tag has to outweigh creation order.
        Assert.Same(main, Camera.Main(world));

        main.Enabled = false;
        Assert.Same(first, Camera.Main(world));
    }

    [Fact]
    public void CamerasAreListedByDepthForDrawing()
    {
        var back = MakeCamera(orthographic: false);
        var front = MakeCamera(orthographic: false);
        front.Depth = -1f;
        Assert.Equal([front, back], RenderRegistry.For(world).Cameras);
        // The list has been read once already, so this change also catches an order that was kept
        // from before.
        back.Depth = -2f;
        Assert.Equal([back, front], RenderRegistry.For(world).Cameras);
    }

    private Camera MakeCamera(bool orthographic)
    {
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 60f;
        camera.OrthographicSize = 7f;
        return camera;
    }
}
