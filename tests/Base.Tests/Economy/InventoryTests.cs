/*
 * Pins down how GInventory stores, uses and removes item stacks. Each test works on a fresh
 * inventory with TestItem objects, whose Uses list shows which quantities reached Use. Results are
 * checked from three sides: the return value, the stack left behind, and the warnings logged by
 * the host or the additions collected in m_added.
 */
using Base.Tests.Save;
using Engine;
using QuenLib;
using static QuenLib.GInventory;

namespace Base.Tests.Economy;

[Collection("Engine")]
public sealed class InventoryTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly GInventory m_inventory = new();
    private readonly List<(GItem Item, int Quantity)> m_added = new();

    public InventoryTests()
    {
        // OnItemAdded is assigned and not subscribed with +=, so this recorder is the one handler
        // in place during a test.
        m_inventory.OnItemAdded = (item, quantity) => m_added.Add((item, quantity));
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// An addition that does not fit is refused whole: with 2 held and a limit of 3, adding 2
    /// leaves 2 and does not top up to 3. Adding 0 is valid and is still reported, with a total of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3, EAddItemResult.VALID, 3)]
    [InlineData(3, 0, 4, EAddItemResult.CANT_STORE, 0)]
    [InlineData(3, 1, 2, EAddItemResult.VALID, 3)]
    [InlineData(3, 2, 2, EAddItemResult.CANT_STORE, 2)]
    [InlineData(1, 0, 0, EAddItemResult.VALID, 0)]
    public void AddItem_RespectsTheStackLimit_AndReportsTheTotal(int max, int held, int added, EAddItemResult expected, int after)
    {
        var gem = TestItem.Create("gem", max);
        if (held > 0)
        {
            m_inventory.AddItem(gem, held);
        }

        // Drops the record of the setup addition, so that only the call under test is compared.
        m_added.Clear();

        Assert.Equal(expected, m_inventory.AddItem(gem, added));

        Assert.Equal(after, m_inventory.GetItemQuantity(gem));
        // The callback receives the new total and not the amount added: holding 1 and adding 2
        // reports 3.
        Assert.Equal(expected == EAddItemResult.VALID ? new[] { ((GItem)gem, after) } : Array.Empty<(GItem, int)>(), m_added);
        Assert.Empty(m_host.Log.Warnings);
    }

    [Fact]
    public void AddItem_OfAnItemUsedAtPurchase_IsInvalidWithAWarning()
    {
        // The refusal needs both flags together; an item that is only consumable is stored
        // normally in the tests below.
        var boost = TestItem.Create("boost", consumable: true, autoUse: true);

        Assert.Equal(EAddItemResult.INVALID_ITEM, m_inventory.AddItem(boost, 1));

        Assert.False(m_inventory.HasItem(boost));
        Assert.False(m_inventory.CanStoreItem(boost, 1));
        Assert.Equal(new[] { "Tried to add boost in inventory but this item is marked as AutoUse & Consumable!" }, m_host.Log.Warnings);
        Assert.Empty(m_added);
    }

    [Fact]
    public void UsingTheLastUnitOfAConsumable_RemovesTheStack_SoItCannotBeUsedAgain()
    {
        var potion = TestItem.Create("potion", consumable: true);
        m_inventory.AddItem(potion, 1);

        Assert.True(m_inventory.UseItem(potion, 1));
        Assert.False(m_inventory.HasItem(potion));
        Assert.Equal(0, m_inventory.GetItemQuantity(potion));

        // The second attempt must stop before Use is called, which is why Uses still holds a
        // single entry afterwards.
        Assert.False(m_inventory.UseItem(potion, 1));
        Assert.Equal(new[] { 1 }, potion.Uses);
        Assert.Equal(new[] { "Trying to use potion but have none in inventory" }, m_host.Log.Warnings);
    }

    [Fact]
    public void AnEmptyConsumableStack_IsNotUsable()
    {
        var potion = TestItem.Create("potion", consumable: true);
        // AddItem accepts 0, so this reaches UseItem with a quantity of zero after a successful
        // add, and not with an item that was never added.
        m_inventory.AddItem(potion, 0);

        Assert.False(m_inventory.UseItem(potion, 1));

        Assert.Empty(potion.Uses);
        Assert.Single(m_host.Log.Warnings);
    }

    [Fact]
    public void UsingAConsumable_TakesOneUnit_WhateverTheQuantity()
    {
        var potion = TestItem.Create("potion", consumable: true);
        m_inventory.AddItem(potion, 10);

        // The quantity 5 is passed on to Use, but the stack loses only one unit: 10 - 1 = 9.
        Assert.True(m_inventory.UseItem(potion, 5));

        Assert.Equal(9, m_inventory.GetItemQuantity(potion));
        Assert.Equal(new[] { 5 }, potion.Uses);
    }

    /// <summary>
    /// A stack shrinks only when the item is consumable and Use returns true; each row breaks at
    /// least one of these conditions. Use is still called once in each row, and its result becomes
    /// the result of UseItem.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, 2)]
    [InlineData(true, false, false, 2)]
    [InlineData(false, false, false, 2)]
    public void UseItem_LeavesTheStack_WhenNotConsumableOrTheUseFails(bool consumable, bool useResult, bool expected, int after)
    {
        var hat = TestItem.Create("hat", consumable: consumable);
        hat.UseResult = useResult;
        m_inventory.AddItem(hat, 2);

        Assert.Equal(expected, m_inventory.UseItem(hat, 1));

        Assert.Equal(after, m_inventory.GetItemQuantity(hat));
        Assert.Single(hat.Uses);
    }

    [Fact]
    public void UseItem_OfAnItemNotHeld_WarnsAndDoesNotUseIt()
    {
        var hat = TestItem.Create("hat");

        Assert.False(m_inventory.UseItem(hat, 1));

        Assert.Empty(hat.Uses);
        Assert.Equal(new[] { "Trying to use hat but have none in inventory" }, m_host.Log.Warnings);
    }

    /// <summary>
    /// Asking for more than is held succeeds and empties the stack, so 9 from 5 gives true and 0.
    /// False is returned when there is no stack to take from.
    /// </summary>
    [Theory]
    [InlineData(5, 2, true, 3)]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 9, true, 0)]
    [InlineData(0, 1, false, 0)]
    public void RemoveItem_FloorsAtZero_AndDropsEmptyStacks(int held, int removed, bool expected, int after)
    {
        var gem = TestItem.Create("gem");
        if (held > 0)
        {
            m_inventory.AddItem(gem, held);
        }

        Assert.Equal(expected, m_inventory.RemoveItem(gem, removed));

        Assert.Equal(after, m_inventory.GetItemQuantity(gem));
        Assert.Equal(after > 0, m_inventory.HasItem(gem));
    }

    [Fact]
    public void GetItem_OfAnItemNotHeld_Throws()
    {
        var gem = TestItem.Create("gem");
        // GetItem throws for a missing item where GetItemQuantity returns 0, so callers need to
        // check HasItem first.
        Assert.Throws<KeyNotFoundException>(() => m_inventory.GetItem(gem));

        m_inventory.AddItem(gem, 2);
        var stack = m_inventory.GetItem(gem);
        Assert.Same(gem, stack.Item);
        Assert.Equal(2, stack.Quantity);
    }
}
