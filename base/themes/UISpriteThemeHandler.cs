using Engine;

namespace QuenLib;

/// <summary>Sets the sprite of a UI image (its <c>Sprite</c> member) to the theme's sprite.</summary>
public sealed class UISpriteThemeHandler : ThemeHandler
{
    [Authored]
    internal Component? m_image;

    [Authored]
    internal ThemeProperty m_sprite = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var sprite = m_sprite.GetValue<Sprite>(theme);
        NamedMembers.TrySet(m_image!, "Sprite", sprite, Name);
    }
}
