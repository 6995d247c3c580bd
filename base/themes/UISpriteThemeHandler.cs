using Engine;

namespace QuenLib;

/// <summary>Sets the sprite of a UI image to the theme's sprite.</summary>
public sealed class UISpriteThemeHandler : ThemeHandler
{
    [Authored]
    internal Image? m_image;

    [Authored]
    internal ThemeProperty m_sprite = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        m_image!.Sprite = m_sprite.GetValue<Sprite>(theme);
    }
}
