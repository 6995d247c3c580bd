using Engine;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Rampart.Desktop;

/// <summary>
/// GPU textures for what UI and GUI draw: sprites (uploaded once, again when their pixels change), a white pixel
/// for flat colours, and engine textures (render textures, images) through the host's <see cref="GpuTextures"/>;
/// render textures come back flipped (their rows run bottom to top).
/// </summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Dictionary<Sprite, (RlTexture Texture, int Version)> m_sprites = new(ReferenceEqualityComparer.Instance);
    private readonly GpuTextures? m_engineTextures;
    private RlTexture m_white;
    private bool m_hasWhite;

    public UiTextures(GpuTextures? engineTextures)
    {
        m_engineTextures = engineTextures;
    }

    public RlTexture White
    {
        get
        {
            if (!m_hasWhite)
            {
                var image = Raylib.GenImageColor(1, 1, new RlColor(255, 255, 255, 255));
                m_white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                m_hasWhite = true;
            }

            return m_white;
        }
    }

    /// <summary>The texture for a sprite, a resolved host texture, or null (then draw flat).</summary>
    public (RlTexture Texture, bool Flipped)? Get(object? texture)
    {
        switch (texture)
        {
            case null:
                return null;
            case Sprite sprite:
                return (ForSprite(sprite), false);
            case Engine.Texture engineTexture when m_engineTextures?.Get(engineTexture) is { } gpu:
                return (gpu, engineTexture is RenderTexture);
            default:
                return null;
        }
    }

    public unsafe RlTexture ForSprite(Sprite sprite)
    {
        if (m_sprites.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version)
        {
            return entry.Texture;
        }

        if (entry.Texture.Id != 0)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        var pixels = sprite.GetPixels();
        RlTexture texture;
        fixed (Color32* data = pixels)
        {
            var image = new RlImage
            {
                Data = data,
                Width = sprite.PixelWidth,
                Height = sprite.PixelHeight,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        m_sprites[sprite] = (texture, sprite.Version);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in m_sprites.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        m_sprites.Clear();
        if (m_hasWhite)
        {
            Raylib.UnloadTexture(m_white);
            m_hasWhite = false;
        }
    }
}
