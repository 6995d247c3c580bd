using Engine;

namespace QuenLib;

/// <summary>Puts the skin's material on a renderer (its first slot).</summary>
public sealed class SkinMaterialApplier : SkinApplier
{
    [Authored]
    internal MeshRenderer? m_renderer;

    protected override void OnSkinUpdate(SkinItem skin)
    {
        m_renderer!.SharedMaterial = skin.Material;
    }
}
