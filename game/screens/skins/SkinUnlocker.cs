using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// Pawn skins unlocked by winning: every VICTORY adds one to the saved <c>GameWonSinceLastSkin</c>; once it
/// reaches <see cref="GetGameNeeded"/> the skin at <c>NextSkinToUnlock</c> in
/// <see cref="SkinUnlockerSettings.SkinsToUnlock"/> is complete and the win screen offers it. A skin's inventory
/// quantity is its state: none locked, <see cref="EARNED"/> completed but not claimed, <see cref="CLAIMED"/>
/// claimed with a rewarded video. The rules are static so the screens and the notifications can read them;
/// the component only counts the wins (created at order -1, after the game manager).
/// </summary>
[ExecutionOrder(-1)]
public sealed class SkinUnlocker : Behaviour
{
    public const int EARNED = 1;
    public const int CLAIMED = 2;

    private QGameManager? m_gameManager;

    /// <summary>The ordered skins that victories unlock; empty without the settings.</summary>
    public static IReadOnlyList<RSkinItem> SkinsToUnlock =>
        (IReadOnlyList<RSkinItem>?)SingletonHelper.Get<SkinUnlockerSettings>()?.SkinsToUnlock?.Skins ?? Array.Empty<RSkinItem>();

    /// <summary>The skin being unlocked (held or not); none when the list is empty.</summary>
    public static RSkinItem? GetCurrentSkinToUnlock()
    {
        var list = SkinsToUnlock;
        var save = Save();
        if (list.Count == 0 || save == null)
        {
            return null;
        }

        return list[PositiveModulo(save.NextSkinToUnlock, list.Count)];
    }

    /// <summary>Victories needed for the current skin: the tuned entry for the number of listed skins held, the last entry past the end.</summary>
    public static int GetGameNeeded() => GameNeededAt(GetUnlockedItemAmount());

    /// <summary>Victories since the last advance over those needed; 1 or more means complete.</summary>
    public static float GetUnlockPercent()
    {
        var won = Save()?.GameWonSinceLastSkin ?? 0;
        var needed = GetGameNeeded();

        // A tuning of no games needed completes at once (instead of 0 / 0).
        return needed <= 0 ? 1f : won / (float)needed;
    }

    /// <summary>Victories still needed; 0 or less when complete.</summary>
    public static int GetRemainingGamesNeeded() => GetGameNeeded() - (Save()?.GameWonSinceLastSkin ?? 0);

    /// <summary>Some listed skin is not held and skins are enabled.</summary>
    public static bool CanUnlockSkin()
    {
        if (!Dosage.EnableSkins.GetValue())
        {
            return false;
        }

        var inventory = Inventory();
        var list = SkinsToUnlock;
        for (var i = 0; i < list.Count; i++)
        {
            if (inventory == null || !inventory.HasItem(list[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// When the current skin is complete: restarts the count and moves to the first other unheld skin (staying on
    /// the current one when there is none); false when it is not complete.
    /// </summary>
    public static bool TryToGoOnNextSkin()
    {
        var save = Save();
        if (save == null || GetUnlockPercent() < 1f)
        {
            return false;
        }

        save.GameWonSinceLastSkin = 0;
        var next = GetFirstNonUnlockedSkin(GetCurrentSkinToUnlock());
        if (next != -1)
        {
            save.NextSkinToUnlock = next;
        }

        return true;
    }

    /// <summary>Listed skins held in any quantity (earned ones included).</summary>
    public static int GetUnlockedItemAmount()
    {
        var inventory = Inventory();
        if (inventory == null)
        {
            return 0;
        }

        var list = SkinsToUnlock;
        var held = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (inventory.HasItem(list[i]))
            {
                held++;
            }
        }

        return held;
    }

    /// <summary>The position of the first unheld listed skin other than <paramref name="excluded"/>, else of the first unheld one, else -1.</summary>
    public static int GetFirstNonUnlockedSkin(RSkinItem? excluded)
    {
        var inventory = Inventory();
        var list = SkinsToUnlock;
        var firstUnheld = -1;
        for (var i = 0; i < list.Count; i++)
        {
            if (inventory != null && inventory.HasItem(list[i]))
            {
                continue;
            }

            if (list[i] != excluded)
            {
                return i;
            }

            if (firstUnheld == -1)
            {
                firstUnheld = i;
            }
        }

        return firstUnheld;
    }

    /// <summary>Tuned victories for list position (or held count) <paramref name="index"/>; the last entry beyond the end.</summary>
    public static int GameNeededAt(int index)
    {
        var entries = Dosage.SkinUnlockGameNeeded.GetValues();
        if (entries.Length == 0)
        {
            return 0;
        }

        return entries[Math.Clamp(index, 0, entries.Length - 1)];
    }

    /// <summary>
    /// Claims a skin paid for with a rewarded video: its stack is raised to <see cref="CLAIMED"/> and it is
    /// equipped. A skin already claimed, or one the inventory refuses, is not claimed again: a warning names it,
    /// nothing changes and the answer is false.
    /// </summary>
    public static bool ClaimSkin(GItem skin)
    {
        var inventory = Inventory();
        if (inventory == null)
        {
            Log.Warning($"SkinUnlocker: no inventory to claim the skin '{skin.Name}' into");
            return false;
        }

        var held = inventory.GetItemQuantity(skin);
        if (held >= CLAIMED)
        {
            Log.Warning($"SkinUnlocker: the skin '{skin.Name}' is already claimed; the claim is refused");
            return false;
        }

        var result = inventory.AddItem(skin, CLAIMED - held);
        if (result != GInventory.EAddItemResult.VALID)
        {
            Log.Warning($"SkinUnlocker: the inventory refused the claim of the skin '{skin.Name}' ({result})");
            return false;
        }

        inventory.UseItem(skin, 1);
        return true;
    }

    /// <summary>Marks a completed skin that was not claimed as earned (quantity <see cref="EARNED"/>); nothing when it is held.</summary>
    public static void MarkEarned(GItem skin)
    {
        var inventory = Inventory();
        if (inventory != null && !inventory.HasItem(skin))
        {
            inventory.AddItem(skin, EARNED);
        }
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        m_gameManager = SingletonHelper.Get<QGameManager>();
        if (m_gameManager == null)
        {
            Log.Error("SkinUnlocker: no QGameManager is registered; victories are not counted");
            return;
        }

        m_gameManager.RegisterOnEnterState(QEGameState.VICTORY, OnVictory);
    }

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.VICTORY, OnVictory);
        }
    }

    private static void OnVictory(QEGameState newState, QEGameState oldState)
    {
        if (Save() is { } save)
        {
            save.GameWonSinceLastSkin++;
        }
    }

    private static SaveDataMainV1? Save() => SingletonHelper.Get<SaveManager>()?.MainData;

    private static GInventory? Inventory() => Save()?.Inventory;

    private static int PositiveModulo(int value, int count)
    {
        var m = value % count;
        return m < 0 ? m + count : m;
    }
}
