namespace QuenLib;

/// <summary>An amount of a currency; the default (no currency, 0) is the empty amount.</summary>
public struct GCurrencyAmount
{
    public GCurrency? Currency;

    public float Amount;

    public GCurrencyAmount(GCurrency? currency, float amount)
    {
        Currency = currency;
        Amount = amount;
    }
}
