/*
 * Supplies currencies for the economy tests: Create gives an independent one that records each
 * price and answers with TransactionResult, and Soft gives an ordinary wallet currency.
 */
using QuenLib;

namespace Base.Tests.Economy;

/// <summary>An independent currency whose payments succeed or fail as told.</summary>
internal sealed class TestCurrency : GCurrency
{
    public bool TransactionResult = true;

    [NonSerialized]
    public List<float> Payments = new();

    public static TestCurrency Create(string name)
    {
        // Two separate Name members are set: "Coins" is the currency's own name, while
        // "CoinsAsset" is the engine object's name, which appears in warnings.
        var currency = new TestCurrency { Name = name };
        ((Engine.EngineObject)currency).Name = name + "Asset";
        return currency;
    }

    public static GSoftCurrency Soft(string name)
    {
        var currency = new GSoftCurrency { Name = name };
        ((Engine.EngineObject)currency).Name = name + "Asset";
        return currency;
    }

    public override void HandleTransaction(Action<bool> resultCallback, float price)
    {
        Payments.Add(price);
        resultCallback(TransactionResult);
    }

    public override string GetDisplayPrice(float price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override bool IsIndependent() => true;
}
