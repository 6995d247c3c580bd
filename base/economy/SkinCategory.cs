namespace QuenLib;

/// <summary>What a skin changes; the values equal the shop types of the same pages.</summary>
public enum SkinCategory
{
    GUN = 0,
    PAWN_SKIN = 1,
    HELICO = 2,
    RETICLE = 3,
}
