/*
 * Counts survivor-count upgrades into the mission record and decides whether such a mission can be
 * given. CanStartQuest reads the goal from that record, so OnCreate has to fill it first.
 */
using Korvalet;
using QuenLib;

/// <summary>Buy survivor-count upgrades: one per upgrade; given only while the goal stays strictly below the maximum level.</summary>
public sealed class MissionHandlerUpgradeCitizen : MissionHandler
{
    private UpgradeManager? m_upgrades;

    public override void BeginTracking()
    {
        m_upgrades = UpgradeManager.Instance;
        if (m_upgrades != null)
        {
            m_upgrades.OnCitizenCountUpgrade += OnUpgrade;
        }
    }

    public override void EndTracking()
    {
        if (m_upgrades != null)
        {
            m_upgrades.OnCitizenCountUpgrade -= OnUpgrade;
            m_upgrades = null;
        }
    }

    public override string GetDescription() => Describe("ui_mission_upgrade_citizen_x");

    public override bool CanStartQuest()
    {
        var level = UpgradeManager.Instance?.CitizenNumberLevel ?? UpgradeManager.CurrentCitizenNumberLevel;
        // Reaching the maximum exactly is refused: with a maximum of 10 and a goal of 3, level 6
        // passes (9) and level 7 does not (10).
        return level + m_missionData.ProgressGoal < Dosage.CitizenUpgradeMaxLevel.GetValue();
    }

    private void OnUpgrade() => m_missionData.Progress++;
}
