using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// What the power offers read and write: the input controller's power, the saved permanent power and the two
/// scenario tunables. A scenario value other than 0, 2 or 3 behaves as 1.
/// </summary>
internal static class PowerOffers
{
    /// <summary>A grant lasts the next won level.</summary>
    public const int GRANT_LEVELS = 1;

    /// <summary>A keep offer taken in VICTORY covers this level and three more.</summary>
    public const int KEEP_LEVELS = 4;

    public static InputController? Input => SingletonHelper.Get<InputController>();

    public static BulletType CurrentPower => Input?.BulletType ?? BulletType.RAYCAST;

    public static bool HasPermanentPower => (SingletonHelper.Get<SaveManager>()?.MainData.PermanentBulletType ?? 0) != 0;

    public static QEGameState? State => SingletonHelper.Get<QGameManager>()?.State;

    /// <summary>A temporary power in its last won level, under no permanent power: what the after-win keep offers ask for.</summary>
    public static bool IsPowerEnding()
    {
        var input = Input;
        return !HasPermanentPower && input != null && input.BulletType != BulletType.RAYCAST && input.RemainingLevelForBulletType <= 1;
    }

    /// <summary>A game over would drop the power (scenario 2) and a temporary one is on: the rewarded retry keeps it.</summary>
    public static bool IsPowerRetryCase() =>
        (Dosage.LaserScenario.GetValue() == 2 || Dosage.PowerScenario.GetValue() == 2)
        && CurrentPower != BulletType.RAYCAST
        && !HasPermanentPower;

    /// <summary>Sets the power for <paramref name="levels"/> won levels; false without an input controller.</summary>
    public static bool Grant(BulletType power, int levels, string owner)
    {
        var input = Input;
        if (input == null)
        {
            Log.Error($"{owner}: no InputController in the scene; the {power} power is not granted");
            return false;
        }

        input.BulletType = power;
        input.RemainingLevelForBulletType = levels;
        return true;
    }

    /// <summary>Hides every power entry and puts the background sprite of <paramref name="power"/> (one per power value).</summary>
    public static void PreparePower(SceneObject?[] entries, Sprite?[] sprites, Image? background, BulletType power)
    {
        foreach (var entry in entries)
        {
            entry?.SetActive(false);
        }

        var index = (int)power;
        if (background != null && index >= 0 && index < sprites.Length && sprites[index] != null)
        {
            background.Sprite = sprites[index];
        }
    }

    /// <summary>Shows the entry of <paramref name="power"/>; entry 0 (no power) is never shown.</summary>
    public static void ShowPower(SceneObject?[] entries, BulletType power)
    {
        var index = (int)power;
        if (index > 0 && index < entries.Length)
        {
            entries[index]?.SetActive(true);
        }
    }

    public static void Send(string uiEvent)
    {
        if (!string.IsNullOrEmpty(uiEvent))
        {
            UiEvents.Send(uiEvent);
        }
    }
}
