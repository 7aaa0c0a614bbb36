using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// Draws a world's frame: for each enabled camera (lowest depth first) every enabled mesh renderer and live
/// particle inside its view, then every overlay. Solid cubes and particles are drawn as one point each and found
/// per pixel by a ray (<see cref="ImpostorBatch"/>) wherever a point can show them; planes, cubes whose middle is
/// off the screen or that are near the camera, and see-through cubes are built face by face on the CPU
/// (<see cref="BoxBatch"/>). Solid round spheres are points too (<see cref="SphereImpostorBatch"/>) where a point
/// can show them; the rest are instanced meshes. Solid things draw first, see-through ones after, back to
/// front. All buffers are kept between frames, so a steady scene draws without allocating.
/// </summary>
internal sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const float OpaqueAlpha = 0.999f;
    private const float CubeRadius = 0.8661f;
    private const float PlaneRadius = 0.7072f;
    private const float SphereRadius = 0.5001f;

    // How many renderers ahead of the loop its objects are fetched (8 to 64 made no difference).
    private const int PrefetchAhead = 16;

    private static readonly Raylib_cs.Color NoCameraColor = new(20, 20, 24, 255);

    private readonly List<IOverlayDrawer> overlays = new();
    private readonly FogShaderPair boxShaders;
    private readonly FogShaderPair sphereShaders;
    private readonly ShaderProgram? impostorShader;
    private readonly ImpostorBatch? impostors;
    private readonly FogShaderPair? sphereImpostorShaders;
    private readonly SphereImpostorBatch? sphereImpostors;
    private readonly BuiltInMesh sphere;
    private readonly BoxBatch opaqueBoxes = new();
    private readonly BoxBatch transparentBoxes = new();
    private readonly InstanceBatch opaqueSpheres = new();
    private readonly InstanceBatch transparentSpheres = new();
    private readonly WorldSpriteDrawer worldSprites = new();
    private TransparentItem[] transparentItems = new TransparentItem[64];
    private float[] transparentKeys = new float[64];
    private int transparentCount;
    private bool presentPending;
    private long framesDrawn;

    public SceneRenderer()
    {
        boxShaders = new FogShaderPair(SceneShaderSource.BoxVertex, SceneShaderSource.BoxFragment);
        sphereShaders = new FogShaderPair(SceneShaderSource.SphereVertex, SceneShaderSource.SphereFragment);
        sphere = BuiltInMesh.Sphere();
        if (GlNative.Available)
        {
            impostorShader = new ShaderProgram(SceneShaderSource.ImpostorVertex, SceneShaderSource.ImpostorFragment);
            impostors = new ImpostorBatch();
            sphereImpostorShaders = new FogShaderPair(SceneShaderSource.SphereImpostorVertex, SceneShaderSource.SphereImpostorFragment);
            sphereImpostors = new SphereImpostorBatch();
        }
    }

    /// <summary>Whether boxes and spheres may be drawn as points (on where the driver offers them); off draws them all as triangles.</summary>
    public bool PointsEnabled { get; set; } = GlNative.Available;

    /// <summary>
    /// Whether each frame after the first is shown only when the next one is drawn, after that frame's
    /// simulation, instead of at the end of its own drawing. A software renderer shades the pixels on the CPU
    /// after the commands are given, and the buffer swap waits for it: given the commands and flushed, the frame
    /// is shaded on the renderer's threads while the next frame is simulated, and the swap then seldom waits.
    /// The picture is the same, a frame later (a graphics card's driver queues frames in the same way).
    /// </summary>
    public bool PresentLate { get; set; }

    /// <summary>Set when a frame has been drawn (and the window's events polled); the window clears it.</summary>
    public bool FrameDrawn { get; set; }

    /// <summary>Objects and particles drawn in the last frame, over all cameras.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>Spheres drawn as points in the last frame, over all cameras.</summary>
    public int LastSpherePointCount { get; private set; }

    public void AddOverlay(IOverlayDrawer drawer) => overlays.Add(drawer);

    public void Render(World world)
    {
        // Each turn of the window's loop still polls the window's events once: with the swap, in EndDrawing.
        PresentPending();
        Raylib.BeginDrawing();
        DrawFrame(world);
        if (PresentLate && framesDrawn > 0)
        {
            Rlgl.DrawRenderBatchActive();
            GlNative.Flush();
            presentPending = true;
        }
        else
        {
            // The first frame shows at once: the start is counted to it, and there is nothing yet to overlap.
            Raylib.EndDrawing();
        }

        framesDrawn++;
        FrameDrawn = true;
    }

    /// <summary>Shows the frame that a late present left waiting (the swap, and the window's events polled), if any.</summary>
    public void PresentPending()
    {
        if (presentPending)
        {
            presentPending = false;
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Draws the current state once more and saves it as a PNG, without running a frame. The image is encoded in
    /// memory and goes to <paramref name="path"/> through <see cref="SafeFile"/> directly (no temp folder, which a bad
    /// TMPDIR could lose): a regular file is replaced atomically, a device or a link is written through. A failure
    /// is one log line and false.
    /// </summary>
    public unsafe bool Capture(World world, string path)
    {
        var full = Path.GetFullPath(path);
        byte[] png;
        PresentPending();
        Raylib.BeginDrawing();
        DrawFrame(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            sbyte* fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = Raylib.ExportImageToMemory(image, fileType, &size);
            if (data is null || size <= 0)
            {
                world.Log.Error($"cannot write the screenshot {path}: the image could not be encoded as PNG");
                return false;
            }

            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }

        try
        {
            SafeFile.WriteAllBytes(full, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"cannot write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        worldSprites.Dispose();
        opaqueBoxes.Dispose();
        transparentBoxes.Dispose();
        opaqueSpheres.Dispose();
        transparentSpheres.Dispose();
        sphere.Dispose();
        impostors?.Dispose();
        impostorShader?.Dispose();
        sphereImpostors?.Dispose();
        sphereImpostorShaders?.Dispose();
        boxShaders.Dispose();
        sphereShaders.Dispose();
    }

    private void DrawFrame(World world)
    {
        LastDrawnCount = 0;
        LastSpherePointCount = 0;
        var registry = RenderRegistry.For(world);
        var cameras = registry.Cameras;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(NoCameraColor);
        }

        // Indexing, not a cached count: a camera's own handlers may switch cameras off while drawing.
        for (var i = 0; i < cameras.Count; i++)
        {
            DrawCamera(world, registry, cameras[i]);
        }

        for (var i = 0; i < overlays.Count; i++)
        {
            overlays[i].Draw(world);
        }
    }

    private void DrawCamera(World world, RenderRegistry registry, Camera camera)
    {
        camera.NotifyBeforeRender();
        Rlgl.DrawRenderBatchActive();
        Clear(camera);

        var pass = MakePass(world, camera);
        var frustum = Frustum.FromViewProjection(pass.ViewProjection);
        GatherRenderers(registry, pass, frustum);
        GatherParticles(registry, pass, frustum);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        // Boxes carry only the faces turned to the camera, so nothing is left for the GPU to cull (and points have no faces).
        Rlgl.DisableBackfaceCulling();
        var boxShader = boxShaders.For(pass);
        boxShader.Bind();
        boxShader.SetCamera(pass);
        opaqueBoxes.Draw();
        if (impostors is { Count: > 0 })
        {
            impostorShader!.Bind();
            impostorShader.SetCamera(pass);
            impostors.Draw();
        }

        if (sphereImpostors is { Count: > 0 })
        {
            var sphereImpostorShader = sphereImpostorShaders!.For(pass);
            sphereImpostorShader.Bind();
            sphereImpostorShader.SetCamera(pass);
            sphereImpostors.Draw();
        }

        // The camera's view flips one axis (the world is +z forward, OpenGL's eye space -z), which turns the
        // sphere's outward faces clockwise on screen: so its front faces are the ones to cull.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        var sphereShader = sphereShaders.For(pass);
        sphereShader.Bind();
        sphereShader.SetCamera(pass);
        opaqueSpheres.Draw(sphere);

        if (transparentCount > 0)
        {
            DrawTransparent(pass, boxShader, sphereShader);
        }

        sphereShader.Unbind();
        Rlgl.SetCullFace(CullBack);
        worldSprites.Draw(registry, pass);
        Rlgl.DisableDepthTest();
        camera.NotifyAfterRender();
        LastDrawnCount += CountDrawn() + worldSprites.LastDrawnCount;
        LastSpherePointCount += sphereImpostors?.Count ?? 0;
    }

    /// <summary>See-through things, farthest first; they test against solid depth but do not hide each other.</summary>
    private void DrawTransparent(in CameraPass pass, ShaderProgram boxShader, ShaderProgram sphereShader)
    {
        Array.Sort(transparentKeys, transparentItems, 0, transparentCount);
        Rlgl.DisableDepthMask();

        // Runs of boxes and of spheres keep their order between the two kinds at the cost of a draw call per run.
        var start = 0;
        while (start < transparentCount)
        {
            var kind = transparentItems[start].Kind == MeshKind.Sphere;
            var end = start;
            transparentBoxes.Clear();
            transparentSpheres.Clear();
            while (end < transparentCount && (transparentItems[end].Kind == MeshKind.Sphere) == kind)
            {
                ref var item = ref transparentItems[end];
                if (kind)
                {
                    var m = Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateFromQuaternion(item.Rotation);
                    m.Translation = item.Position;
                    transparentSpheres.Add(InstanceData.FromMatrix(m, ColorBytes.Pack(item.Body), item.Outline));
                }
                else
                {
                    AddBox(transparentBoxes, item.Position, item.Rotation, item.Scale, item.Body, item.Outline, pass, item.Kind == MeshKind.Plane);
                }

                end++;
            }

            if (kind)
            {
                Rlgl.EnableBackfaceCulling();
                sphereShader.Bind();
                transparentSpheres.Draw(sphere);
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
                boxShader.Bind();
                transparentBoxes.Draw();
            }

            start = end;
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static CameraPass MakePass(World world, Camera camera)
    {
        var settings = RenderSettings.For(world);
        var light = settings.LightColor;
        var fog = settings.FogColor;
        var fogOn = settings.FogEnabled && camera.AllowFog;
        var t = camera.Transform;
        var rotation = t.Rotation;
        var projection = camera.ProjectionMatrix;
        return new CameraPass
        {
            ViewProjection = camera.ViewMatrix * projection,
            Projection = projection,
            CameraPosition = t.Position,
            CameraRight = Vector3.Transform(Vector3.UnitX, rotation),
            CameraUp = Vector3.Transform(Vector3.UnitY, rotation),
            CameraForward = Vector3.Transform(Vector3.UnitZ, rotation),
            Orthographic = camera.Orthographic,
            NearClip = camera.NearClipPlane,
            Viewport = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()),
            Light = new SceneLight(settings.LightDirection, new Vector3(light.R, light.G, light.B), settings.AmbientIntensity),
            FogMode = fogOn ? (int)settings.FogMode : 0,
            FogParams = new Vector3(settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance),
            FogColor = new Vector3(fog.R, fog.G, fog.B),
        };
    }

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = camera.BackgroundColor;
                Raylib.ClearBackground(new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255));
                break;
            case CameraClearFlags.DepthOnly:
                // A clear obeys the colour mask: with colour writes off it clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void GatherRenderers(RenderRegistry registry, in CameraPass pass, in Frustum frustum)
    {
        opaqueBoxes.Clear();
        impostors?.Clear();
        sphereImpostors?.Clear();
        opaqueSpheres.Clear();
        transparentCount = 0;

        // Whether a renderer is in view comes first: its transform is read anyway, while its materials (two more
        // objects apart in memory) are looked at only for the few in view, and a crowded field is mostly out of it.
        // The loop waits on memory, the renderers and their transforms lying apart on the heap: each renderer is
        // asked for ahead of its turn, and its transform once the renderer has come (a third less time for the
        // 4,800 renderers of a 100-bot field).
        var renderers = registry.MeshRenderers;
        for (var i = 0; i < renderers.Length; i++)
        {
            if (Sse.IsSupported)
            {
                if (i + PrefetchAhead < renderers.Length)
                {
                    Prefetch(renderers[i + PrefetchAhead]);
                }

                if (i + (PrefetchAhead / 2) < renderers.Length)
                {
                    Prefetch(renderers[i + (PrefetchAhead / 2)].Transform);
                }
            }

            var r = renderers[i];
            var kind = r.Mesh;
            if ((uint)kind > (uint)MeshKind.Sphere)
            {
                continue;
            }

            var t = r.Transform;
            var position = t.Position;
            var scale = t.LossyScale;
            var radius = kind == MeshKind.Cube ? CubeRadius : kind == MeshKind.Plane ? PlaneRadius : SphereRadius;
            var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!frustum.MayContain(position, radius * largest))
            {
                continue;
            }

            var body = r.BodyColor;
            if (body.A <= 0f)
            {
                continue;
            }

            var outline = ColorBytes.Pack(r.OutlineColor);
            if (body.A < OpaqueAlpha)
            {
                AddTransparent(new TransparentItem
                {
                    Position = position,
                    Rotation = t.Rotation,
                    Scale = scale,
                    Body = body,
                    Outline = outline,
                    Kind = kind,
                }, Vector3.DistanceSquared(position, pass.CameraPosition));
            }
            else if (kind == MeshKind.Sphere)
            {
                AddOpaqueSphere(r.LocalToWorld, body, outline, pass);
            }
            else
            {
                AddOpaqueBox(position, t.Rotation, scale, body, outline, pass, kind == MeshKind.Plane);
            }
        }
    }

    /// <summary>
    /// Asks for the first two cache lines of <paramref name="o"/> (its header and first fields) to be fetched. A
    /// prefetch never faults, so an object the collector moved meanwhile costs nothing but a wasted hint.
    /// </summary>
    private static unsafe void Prefetch(object o)
    {
        var address = *(byte**)Unsafe.AsPointer(ref o);
        Sse.Prefetch0(address);
        Sse.Prefetch0(address + 64);
    }

    private void GatherParticles(RenderRegistry registry, in CameraPass pass, in Frustum frustum)
    {
        foreach (var system in registry.ParticleSystems)
        {
            foreach (ref readonly var p in system.LiveParticles)
            {
                var color = system.GetCurrentColor(p);
                var size = system.GetCurrentSize(p);
                if (color.A <= 0f || size <= 0f || !frustum.MayContain(p.Position, size * CubeRadius))
                {
                    continue;
                }

                // No outline on particles: the outline's alpha is its strength.
                if (color.A < OpaqueAlpha)
                {
                    AddTransparent(new TransparentItem
                    {
                        Position = p.Position,
                        Rotation = p.Rotation,
                        Scale = new Vector3(size),
                        Body = color,
                        Kind = MeshKind.Cube,
                    }, Vector3.DistanceSquared(p.Position, pass.CameraPosition));
                }
                else
                {
                    AddOpaqueBox(p.Position, p.Rotation, new Vector3(size), color, 0u, pass, plane: false);
                }
            }
        }
    }

    /// <summary>An opaque box as a point when a point can show it, else as triangles.</summary>
    private void AddOpaqueBox(Vector3 position, Quaternion rotation, Vector3 scale, Color body, uint outline, in CameraPass pass, bool plane)
    {
        if (plane || impostors is null || !PointsEnabled)
        {
            AddBox(opaqueBoxes, position, rotation, scale, body, outline, pass, plane);
            return;
        }

        Axes(rotation, scale, out var x, out var y, out var z);
        if (!impostors.TryAdd(position, x, y, z, Vector3.Abs(scale) * 0.5f, body, outline, pass))
        {
            opaqueBoxes.AddBox(position, x, y, z, Vector3.Abs(scale) * 0.5f, body, outline, pass);
        }
    }

    /// <summary>An opaque sphere as a point when a point can show it, else as an instanced mesh.</summary>
    private void AddOpaqueSphere(in Matrix4x4 localToWorld, Color body, uint outline, in CameraPass pass)
    {
        if (sphereImpostors is null || !PointsEnabled || !sphereImpostors.TryAdd(localToWorld, body, outline, pass))
        {
            opaqueSpheres.Add(InstanceData.FromMatrix(localToWorld, ColorBytes.Pack(body), outline));
        }
    }

    /// <summary>A unit cube (or plane) under position, rotation and scale, as the box batch takes it.</summary>
    private static void AddBox(BoxBatch batch, Vector3 position, Quaternion rotation, Vector3 scale, Color body, uint outline, in CameraPass pass, bool plane)
    {
        Axes(rotation, scale, out var x, out var y, out var z);
        batch.AddBox(position, x, y, z, Vector3.Abs(scale) * 0.5f, body, outline, pass, plane);
    }

    /// <summary>The rotation's images of the unit axes, with a negative scale folded into the axis.</summary>
    private static void Axes(Quaternion rotation, Vector3 scale, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        var q = rotation;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        x = new Vector3(1f - (2f * (yy + zz)), 2f * (xy + wz), 2f * (xz - wy));
        y = new Vector3(2f * (xy - wz), 1f - (2f * (xx + zz)), 2f * (yz + wx));
        z = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - (2f * (xx + yy)));
        if (scale.X < 0f)
        {
            x = -x;
        }

        if (scale.Y < 0f)
        {
            y = -y;
        }

        if (scale.Z < 0f)
        {
            z = -z;
        }
    }

    private void AddTransparent(in TransparentItem item, float distanceSquared)
    {
        if (transparentCount == transparentItems.Length)
        {
            Array.Resize(ref transparentItems, transparentCount * 2);
            Array.Resize(ref transparentKeys, transparentCount * 2);
        }

        transparentItems[transparentCount] = item;

        // Ascending sort of minus the distance puts the farthest first.
        transparentKeys[transparentCount] = -distanceSquared;
        transparentCount++;
    }

    private int CountDrawn() => opaqueBoxes.BoxCount + (impostors?.Count ?? 0) + (sphereImpostors?.Count ?? 0) + opaqueSpheres.Count + transparentCount;

    private static byte ToByte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);
}
