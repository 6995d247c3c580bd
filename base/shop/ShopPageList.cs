namespace QuenLib;

/// <summary>The pages of a shop, in order.</summary>
public sealed class ShopPageList : List<ShopPage>
{
}
