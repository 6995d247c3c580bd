/*
 * Counts offline-income upgrades into the mission record, through the upgrade manager found when
 * tracking begins. CanStartQuest relies on the goal that OnCreate stored.
 */
using Korvalet;
using QuenLib;

/// <summary>Buy offline-income upgrades: one per upgrade; given only while the goal stays strictly below the maximum level.</summary>
public sealed class MissionHandlerUpgradeIncome : MissionHandler
{
    private UpgradeManager? m_upgrades;

    public override void BeginTracking()
    {
        m_upgrades = UpgradeManager.Instance;
        if (m_upgrades != null)
        {
            m_upgrades.OnIncomeUpgrade += OnUpgrade;
        }
    }

    public override void EndTracking()
    {
        if (m_upgrades != null)
        {
            m_upgrades.OnIncomeUpgrade -= OnUpgrade;
            m_upgrades = null;
        }
    }

    public override string GetDescription() => Describe("ui_mission_upgrade_income_x");

    public override bool CanStartQuest()
    {
        // The live manager's level comes first, then the saved one; with neither, level 0 leaves
        // only the goal to compare with the maximum.
        var level = UpgradeManager.Instance?.PassiveIncomeLevel ?? SingletonHelper.Get<SaveManager>()?.MainData.PassiveIncomeUpgradeLevel ?? 0;
        return level + m_missionData.ProgressGoal < Dosage.PassiveIncomeUpgradeMaxLevel.GetValue();
    }

    /// <summary>
    /// Progress is not capped here, so upgrades bought after the goal is met still add to it until
    /// EndTracking.
    /// </summary>
    private void OnUpgrade() => m_missionData.Progress++;
}
