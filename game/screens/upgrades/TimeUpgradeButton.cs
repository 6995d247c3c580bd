/// <summary>The offline-income upgrade (index 0); redraws when its view starts showing.</summary>
public sealed class TimeUpgradeButton : UpgradeButtonAbstract
{
    public override bool MaxLevelReached() => GetCurrentLevel() >= UpgradeManager.GetMaxLevel(UpgradeManager.INCOME);

    public override int GetCurrentLevel() => Manager?.PassiveIncomeLevel ?? 0;

    public override void Upgrade() => Manager?.UpgradePassiveIncome(1);

    /// <summary>
    /// The 0 without a manager never becomes a free purchase, because OnClick refuses first when
    /// the manager is missing.
    /// </summary>
    public override int GetPrice() => Manager?.GetPassiveIncomeUpgradePrice() ?? 0;

    public override int GetUpgradeIndex() => UpgradeManager.INCOME;

    protected override void OnCreated()
    {
        // Resolves the view that the next call listens to, so the order matters.
        base.OnCreated();
        RegisterOnShowed();
    }
}
