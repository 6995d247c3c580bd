namespace QuenLib;

/// <summary>A held quantity of one item (one stack per item in an inventory).</summary>
public sealed class GItemStack
{
    public GItem? Item;

    public int Quantity;

    public GItemStack()
    {
    }

    public GItemStack(GItem item, int quantity)
    {
        Item = item;
        Quantity = quantity;
    }
}
