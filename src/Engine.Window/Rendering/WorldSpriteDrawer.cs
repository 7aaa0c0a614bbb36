using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.Window.Ui;
using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// Draws a camera's sprite renderers and 3D texts after its meshes. Sprites are quads through raylib's own batch,
/// drawn with the scene's view-projection, tested against the scene's depth but not written to it (they are
/// usually see-through, and they are not sorted among themselves). Texts are projected to the screen and drawn
/// over everything at the pixel size their world height has at that distance, so labels above objects stay
/// readable. Textures and fonts load on first use and stay until disposal. Window thread only.
/// </summary>
internal sealed class WorldSpriteDrawer : IDisposable
{
    private readonly UiTextures textures = new();
    private readonly UiFonts fonts = new(new UiFontOptions());
    private readonly UiTextDrawer text;

    public WorldSpriteDrawer() => text = new UiTextDrawer(fonts);

    /// <summary>Sprites and texts drawn in the last call.</summary>
    public int LastDrawnCount { get; private set; }

    public void Draw(RenderRegistry registry, in CameraPass pass)
    {
        LastDrawnCount = 0;
        var sprites = registry.SpriteRenderers;
        if (sprites.Length > 0)
        {
            DrawSprites(sprites, pass);
        }

        var texts = registry.TextMeshes;
        if (texts.Length > 0)
        {
            DrawTexts(texts, pass);
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }

    private void DrawSprites(ReadOnlySpan<SpriteRenderer> sprites, in CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();

        // Raylib multiplies column vectors; the scene's matrices are row-vector ones, so they go over transposed.
        // The model-view stays raylib's 2D one, the identity (the window is not high-DPI scaled).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.ViewProjection));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        foreach (var s in sprites)
        {
            var color = UiColors.ToRaylib(s.Color);
            if (color.A == 0)
            {
                continue;
            }

            var t = s.Transform;
            var scale = t.LossyScale;
            var half = new Vector2(s.Size.X * MathF.Abs(scale.X), s.Size.Y * MathF.Abs(scale.Y)) * 0.5f;
            Vector3 right, up;
            if (s.Billboard)
            {
                right = pass.CameraRight * half.X;
                up = pass.CameraUp * half.Y;
            }
            else
            {
                var rotation = t.Rotation;
                right = Vector3.Transform(Vector3.UnitX, rotation) * half.X;
                up = Vector3.Transform(Vector3.UnitY, rotation) * half.Y;
            }

            var centre = t.Position;
            var textureId = s.Sprite is { } sprite && textures.TryGet(sprite, out var texture) ? texture.Id : Rlgl.GetTextureIdDefault();
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(centre - right + up, 0f, 0f);
            Corner(centre - right - up, 0f, 1f);
            Corner(centre + right - up, 1f, 1f);
            Corner(centre + right + up, 1f, 0f);
            Rlgl.End();
            LastDrawnCount++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
    }

    private void DrawTexts(ReadOnlySpan<TextMesh> texts, in CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var label in texts)
        {
            var color = UiColors.ToRaylib(label.Color);
            if (color.A == 0 || string.IsNullOrEmpty(label.Text))
            {
                continue;
            }

            var t = label.Transform;
            var worldHeight = label.CharacterSize * MathF.Abs(t.LossyScale.Y);
            if (!ToScreen(t.Position, pass, screen, out var centre)
                || !ToScreen(t.Position + (pass.CameraUp * worldHeight), pass, screen, out var top))
            {
                continue;
            }

            var pixelSize = MathF.Abs(centre.Y - top.Y);
            if (pixelSize < 4f)
            {
                continue;
            }

            var size = text.Measure(label.Text, pixelSize, label.Bold);
            var rect = new Rectangle(centre.X - (size.X * 0.5f) - 2f, centre.Y - (size.Y * 0.5f), size.X + 4f, size.Y);
            text.Draw(label.Text, rect, pixelSize, label.Bold, TextAlignment.MiddleCenter, color);
            LastDrawnCount++;
        }

        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A world point in raylib's screen pixels (origin top left); false behind the camera.</summary>
    private static bool ToScreen(Vector3 world, in CameraPass pass, Vector2 screen, out Vector2 pixels)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), pass.ViewProjection);
        if (clip.W <= 1e-5f)
        {
            pixels = default;
            return false;
        }

        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        pixels = new Vector2(((ndc.X * 0.5f) + 0.5f) * screen.X, (0.5f - (ndc.Y * 0.5f)) * screen.Y);
        return true;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
