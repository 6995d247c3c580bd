using Engine;

namespace QuenLib;

/// <summary>Shows the skin's icon in a UI image, tinted with the icon's colour.</summary>
public sealed class SkinUISpriteApplier : SkinApplier
{
    [Authored]
    internal Image? m_image;

    protected override void OnSkinUpdate(SkinItem skin)
    {
        var image = m_image!;
        image.Sprite = skin.Icon;
        image.Color = skin.IconColor;
    }
}
