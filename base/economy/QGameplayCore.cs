using Engine;

namespace QuenLib;

/// <summary>
/// The access point to the player's inventory and the item shop. The base library's anchor initialises it
/// when it is enabled; everybody reaches it as <c>SingletonHelper.Get&lt;QGameplayCore&gt;()</c>.
/// </summary>
[ExecutionOrder(-50)]
public sealed class QGameplayCore : Behaviour
{
    public GShop Shop { get; private set; } = new();

    /// <summary>
    /// The player's inventory: the save manager's current record's, looked up on every read (a load or reset
    /// replaces it). Throws when no save manager is registered.
    /// </summary>
    public GInventory Inventory =>
        TryGetInventory() ?? throw new InvalidOperationException("The player's inventory lives in the save data: no SaveManager is registered");

    /// <summary>Registers this component as the single <see cref="QGameplayCore"/> and starts a new shop.</summary>
    internal void InitGameplayCore()
    {
        SingletonHelper.InitSingleton(this, true);
        Shop = new GShop();
    }

    internal GInventory? TryGetInventory() => SingletonHelper.Get<SaveManager>()?.MainData?.Inventory;
}
