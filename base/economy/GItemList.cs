namespace QuenLib;

/// <summary>An ordered list of items.</summary>
public sealed class GItemList : List<GItem>
{
}
