using Engine;
using QuenLib;

/// <summary>
/// Debug panel "Gun": switches the power at once during play (at the next launch otherwise), as a temporary
/// power: the saved permanent power is cleared and the remaining levels are left as they are.
/// </summary>
public sealed class GunCheatUI : ICheatUI
{
    private static readonly (string Label, BulletType Type)[] s_buttons =
    {
        ("Default gun", BulletType.RAYCAST),
        ("Laser", BulletType.LASER),
        ("Balloon", BulletType.BALLOON),
        ("Fire", BulletType.FIRE),
    };

    public string GetUIName() => "Gun";

    public void OnCheatGUI()
    {
        foreach (var (label, type) in s_buttons)
        {
            if (GuiLayout.Button(label))
            {
                Select(type);
            }
        }
    }

    /// <summary>What a button does; false without an input controller.</summary>
    public static bool Select(BulletType type)
    {
        var input = SingletonHelper.Get<InputController>();
        if (input == null)
        {
            return false;
        }

        input.BulletType = type;
        var save = SingletonHelper.Get<SaveManager>();
        if (save != null)
        {
            save.MainData.PermanentBulletType = 0;
        }

        var state = SingletonHelper.Get<QGameManager>()?.State ?? QEGameState.LOADING;
        input.CurrentGun?.RefreshGunLogic(state);
        return true;
    }
}
