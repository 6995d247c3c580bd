using Engine;
using QuenLib;

/// <summary>
/// One daily mission as the progress record keeps it in <see cref="SaveDataMainV1.ActiveMission"/>: its kind,
/// progress (which may pass the goal), goal and coin reward, stored under their field names in this order.
/// </summary>
public sealed class MissionData
{
    // The kind is stored as its integer, so a kind this build does not know still reads (and is then skipped)
    // instead of making the whole save unreadable.
    [Authored] private int m_missionType;
    [Authored] private int m_progress;
    [Authored] private int m_progressGoal;
    [Authored] private int m_reward;

    /// <summary>For loading.</summary>
    public MissionData()
    {
    }

    public MissionData(MissionType type, int goal, int reward)
    {
        m_missionType = (int)type;
        m_progressGoal = goal;
        m_reward = reward;
    }

    /// <summary>The saved kind; may lie outside the enumeration for a record written by another build.</summary>
    public MissionType MissionType => (MissionType)m_missionType;

    public int Progress
    {
        get => m_progress;
        set => m_progress = value;
    }

    public int ProgressGoal => m_progressGoal;

    /// <summary>Coins before the tuned reward factor.</summary>
    public int Reward => m_reward;

    /// <summary>Lets the save manager store mission records in the active missions; it must know them before it loads.</summary>
    [EngineStart(EngineStartPhase.BeforeFirstScene)]
    internal static void RegisterWithSave() => SaveManager.RegisterMissionType<MissionData>();
}
