/// <summary>
/// Drives one active mission: counts its game event into <see cref="MissionData"/> (the very record kept in the
/// save, so progress is saved with it) between <see cref="BeginTracking"/> and <see cref="EndTracking"/>.
/// Never saved itself; rebuilt from the records at every start of the game scene.
/// </summary>
public abstract class MissionHandler
{
    protected MissionData m_missionData = new();

    public MissionData MissionData => m_missionData;

    /// <summary>Subscribes to the mission's event.</summary>
    public abstract void BeginTracking();

    /// <summary>Unsubscribes from the mission's event.</summary>
    public abstract void EndTracking();

    /// <summary>The localised task, with the goal filled in.</summary>
    public abstract string GetDescription();

    /// <summary>Whether a newly drawn mission of this kind can be given now.</summary>
    public virtual bool CanStartQuest() => true;

    public virtual bool IsFinished() => m_missionData.Progress >= m_missionData.ProgressGoal;

    /// <summary>Starts a new mission with progress 0.</summary>
    public void OnCreate(MissionType type, int goal, int reward) => m_missionData = new MissionData(type, goal, reward);

    /// <summary>Adopts a record read from the save.</summary>
    public void OnLoadExisting(MissionData data) => m_missionData = data ?? throw new ArgumentNullException(nameof(data));

    /// <summary>The description key formatted with the goal.</summary>
    protected string Describe(string key) => QuenLib.I18n.GetString(key, m_missionData.ProgressGoal);
}
