/*
 * Tags each instance as HELICO by setting the inherited category during construction.
 */
using QuenLib;

/// <summary>A helicopter skin.</summary>
public sealed class HelicoSkins : SkinItem
{
    public HelicoSkins()
    {
        m_category = SkinCategory.HELICO;
    }
}
