/// <summary>The survivor-count upgrade (index 1); redraws when its view starts showing.</summary>
public sealed class CitizenUpgradeButton : UpgradeButtonAbstract
{
    /// <summary>
    /// Uses at-or-above, so a saved level beyond a lowered maximum still counts as maxed.
    /// </summary>
    public override bool MaxLevelReached() => GetCurrentLevel() >= UpgradeManager.GetMaxLevel(UpgradeManager.CITIZEN);

    public override int GetCurrentLevel() => Manager?.CitizenNumberLevel ?? 0;

    public override void Upgrade() => Manager?.UpgradeCitizen(1);

    public override int GetPrice() => Manager?.GetCitizenUpgradePrice() ?? 0;

    public override int GetUpgradeIndex() => UpgradeManager.CITIZEN;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Must follow the base call, which finds the parent view when none is authored; without a
        // view nothing is registered.
        RegisterOnShowed();
    }
}
