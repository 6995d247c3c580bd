/*
 * Tags each instance as RETICLE by setting the inherited category during construction.
 */
using QuenLib;

/// <summary>A reticle skin.</summary>
public sealed class ReticleSkin : SkinItem
{
    public ReticleSkin()
    {
        m_category = SkinCategory.RETICLE;
    }
}
