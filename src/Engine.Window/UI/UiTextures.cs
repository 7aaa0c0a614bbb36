using Engine.UI;
using Raylib_cs;

namespace Engine.Window.Ui;

/// <summary>
/// GPU textures of sprites, loaded on first draw and kept until the drawer is disposed. A sprite whose file cannot
/// be loaded is remembered as missing (one warning) and drawn as a plain rectangle. Window thread only.
/// </summary>
internal sealed unsafe class UiTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D?> textures = new(ReferenceEqualityComparer.Instance);

    public Action<string>? Warn { get; set; }

    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (!textures.TryGetValue(sprite, out var cached))
        {
            cached = Load(sprite);
            textures[sprite] = cached;
        }

        texture = cached.GetValueOrDefault();
        return cached.HasValue;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        textures.Clear();
    }

    private Texture2D? Load(Sprite sprite)
    {
        Texture2D texture;
        if (sprite.Pixels is { } pixels)
        {
            var bytes = new byte[pixels.Length * 4];
            for (var i = 0; i < pixels.Length; i++)
            {
                var c = UiColors.ToRaylib(pixels[i]);
                bytes[(i * 4) + 0] = c.R;
                bytes[(i * 4) + 1] = c.G;
                bytes[(i * 4) + 2] = c.B;
                bytes[(i * 4) + 3] = c.A;
            }

            fixed (byte* data = bytes)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (sprite.FilePath is { } path && File.Exists(path))
        {
            texture = Raylib.LoadTexture(path);
        }
        else
        {
            texture = default;
        }

        if (!Raylib.IsTextureValid(texture))
        {
            Warn?.Invoke($"sprite '{sprite.Name}' could not be loaded ({sprite.FilePath ?? "pixels"}); drawing a plain rectangle instead.");
            return null;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        sprite.SetLoadedSize(texture.Width, texture.Height);
        return texture;
    }
}
