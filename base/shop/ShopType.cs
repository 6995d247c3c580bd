namespace QuenLib;

/// <summary>The kind of a shop screen; 0 to 3 equal the <see cref="SkinCategory"/> values, so callers index the shop table with a category.</summary>
public enum ShopType
{
    GUN = 0,
    SKIN = 1,
    HELICO = 2,
    RETICLE = 3,
    COLORSKIN = 4,
}
