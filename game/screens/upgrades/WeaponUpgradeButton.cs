using Korvalet;

/// <summary>
/// The weapon fire-rate upgrade (index 2): its object is active only while the weapon upgrade is tuned to show.
/// It does not redraw when its view starts showing, only on wallet changes and its own clicks.
/// </summary>
public sealed class WeaponUpgradeButton : UpgradeButtonAbstract
{
    public override bool MaxLevelReached() => GetCurrentLevel() >= UpgradeManager.GetMaxLevel(UpgradeManager.WEAPON);

    public override int GetCurrentLevel() => Manager?.WeaponUpgradeLevel ?? 0;

    public override void Upgrade() => Manager?.UpgradeWeapon(1);

    public override int GetPrice() => Manager?.GetWeaponUpgradePrice() ?? 0;

    public override int GetUpgradeIndex() => UpgradeManager.WEAPON;

    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.SetActive(Dosage.DisplayWeaponUpgrade.GetValue());
    }
}
