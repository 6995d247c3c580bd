using QuenLib;

namespace Base.Tests.Economy;

/// <summary>An item whose use succeeds or fails as told, recording the quantities it was used with.</summary>
internal sealed class TestItem : GItem
{
    public bool UseResult = true;

    [NonSerialized]
    public List<int> Uses = new();

    public static TestItem Create(string name, int maxQuantity = 10, bool consumable = false, bool autoUse = false)
    {
        var item = new TestItem { Name = name, MaxQuantity = maxQuantity, Consumable = consumable, AutoUse = autoUse };
        ((Engine.EngineObject)item).Name = name + "Asset";
        return item;
    }

    public override bool Use(int quantity)
    {
        Uses.Add(quantity);
        return UseResult;
    }
}
