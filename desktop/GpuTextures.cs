using Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Rampart.Desktop;

/// <summary>
/// GPU copies of engine textures: render targets for <see cref="RenderTexture"/>s and uploaded images for
/// <see cref="Engine.Texture2D"/>s, made on first use, refreshed when their version changes and freed once the
/// engine texture is destroyed or released. Layers drawing a render texture must flip it vertically
/// (GPU rows start at the bottom): use a source rectangle with a negative height.
/// </summary>
public sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<Engine.Texture, Entry> m_entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture> m_dead = new();

    /// <summary>The GPU texture for an engine texture (uploading or creating it when needed), or null if it has nothing to show.</summary>
    public Raylib_cs.Texture2D? Get(Engine.Texture texture)
    {
        if (texture is RenderTexture renderTexture)
        {
            return m_entries.TryGetValue(renderTexture, out var entry) && entry.IsTarget ? entry.Target.Texture : null;
        }

        if (texture is Engine.Texture2D image)
        {
            return Upload(image);
        }

        return null;
    }

    /// <summary>The render target backing <paramref name="texture"/>, created or resized to match.</summary>
    public RenderTexture2D GetRenderTarget(RenderTexture texture)
    {
        if (m_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Target.Texture.Width == texture.Width && entry.Target.Texture.Height == texture.Height)
            {
                return entry.Target;
            }

            Raylib.UnloadRenderTexture(entry.Target);
        }

        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        m_entries[texture] = new Entry { IsTarget = true, Target = target, Version = texture.Version };
        texture.IsCreated = true;
        return target;
    }

    /// <summary>Frees the GPU copies of destroyed or released textures.</summary>
    public void ReleaseDead()
    {
        m_dead.Clear();
        foreach (var pair in m_entries)
        {
            if (pair.Key.IsDestroyed || (pair.Key is RenderTexture rt && rt.IsReleased))
            {
                m_dead.Add(pair.Key);
            }
        }

        foreach (var texture in m_dead)
        {
            Unload(m_entries[texture]);
            m_entries.Remove(texture);
            if (texture is RenderTexture rt)
            {
                rt.IsCreated = false;
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in m_entries.Values)
        {
            Unload(entry);
        }

        m_entries.Clear();
    }

    private static void Unload(Entry entry)
    {
        if (entry.IsTarget)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
        else
        {
            Raylib.UnloadTexture(entry.Image);
        }
    }

    private Raylib_cs.Texture2D? Upload(Engine.Texture2D image)
    {
        if (m_entries.TryGetValue(image, out var entry) && entry.Version == image.Version)
        {
            return entry.Image;
        }

        var pixels = image.Pixels;
        if (pixels == null)
        {
            return null;
        }

        // Engine rows start at the bottom; GPU images uploaded by the library start at the top.
        var width = image.Width;
        var height = image.Height;
        var flipped = new Color32[pixels.Length];
        for (var y = 0; y < height; y++)
        {
            Array.Copy(pixels, y * width, flipped, (height - 1 - y) * width, width);
        }

        if (m_entries.TryGetValue(image, out var old))
        {
            Unload(old);
        }

        Raylib_cs.Texture2D gpu;
        fixed (Color32* data = flipped)
        {
            var cpu = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(cpu);
        }

        Raylib.SetTextureFilter(gpu, image.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        m_entries[image] = new Entry { Image = gpu, Version = image.Version };
        return gpu;
    }

    private struct Entry
    {
        public bool IsTarget;
        public RenderTexture2D Target;
        public Raylib_cs.Texture2D Image;
        public int Version;
    }
}
