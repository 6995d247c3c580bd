namespace Rampart.Desktop;

/// <summary>Fonts and textures shared by the canvas and GUI layers of one window, made when the first layer asks and freed when the last lets go.</summary>
internal sealed class UiDrawResources
{
    private static UiDrawResources? s_shared;
    private int m_users;

    private UiDrawResources(GpuTextures? engineTextures)
    {
        Fonts = UiFonts.Load();
        Textures = new UiTextures(engineTextures);
    }

    public UiFonts Fonts { get; }

    public UiTextures Textures { get; }

    public static UiDrawResources Acquire(GpuTextures? engineTextures)
    {
        s_shared ??= new UiDrawResources(engineTextures);
        s_shared.m_users++;
        return s_shared;
    }

    public void Release()
    {
        if (--m_users > 0)
        {
            return;
        }

        Textures.Dispose();
        Fonts.Dispose();
        if (s_shared == this)
        {
            s_shared = null;
        }
    }
}
