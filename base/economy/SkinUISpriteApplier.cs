using Engine;

namespace QuenLib;

/// <summary>Shows the skin's icon in a UI image: its <c>Sprite</c> becomes the icon and its <c>Color</c> the icon's colour.</summary>
public sealed class SkinUISpriteApplier : SkinApplier
{
    [Authored]
    internal Component? m_image;

    protected override void OnSkinUpdate(SkinItem skin)
    {
        var image = m_image!;
        NamedMembers.TrySet(image, "Sprite", skin.Icon, Name);
        NamedMembers.TrySet(image, "Color", skin.IconColor, Name);
    }
}
