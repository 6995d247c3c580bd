using Engine;

namespace QuenLib;

/// <summary>
/// Gives the default skins when created (order -9997, after the save has loaded): each default skin is added
/// to the player's inventory (2 of a pawn skin, 1 of the others; refused quietly once the stack is full, so a
/// default authored with that maximum quantity is held once) and equipped when its category has no skin yet.
/// </summary>
[ExecutionOrder(-9997)]
public sealed class SkinManager : Behaviour
{
    /// <summary>Units of a default skin added at each launch.</summary>
    internal static int DefaultQuantity(SkinItem skin) => skin.Category == SkinCategory.PAWN_SKIN ? 2 : 1;

    protected override void OnCreated()
    {
        var settings = SingletonHelper.Get<SkinSettings>();
        if (settings == null)
        {
            Log.Warning("SkinManager: SkinSettings is not loaded; no default skins are given");
            return;
        }

        var save = SingletonHelper.Get<SaveManager>();
        if (save == null)
        {
            Log.Error("SkinManager: no SaveManager is registered; no default skins are given");
            return;
        }

        foreach (var skin in settings.DefaultSkins)
        {
            if (skin == null)
            {
                continue;
            }

            save.MainData.Inventory.AddItem(skin, DefaultQuantity(skin));
            if (save.MainData.EquippedSkin.GetCurrentSkin(skin.Category) == null)
            {
                skin.Use(1);
            }
        }
    }
}
