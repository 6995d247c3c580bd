namespace QuenLib;

/// <summary>An ordered list of amounts (an item's prices, the first being its default worth).</summary>
public sealed class GCurrencyAmountList : List<GCurrencyAmount>
{
}
