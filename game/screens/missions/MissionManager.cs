using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The daily missions: up to <see cref="MISSION_COUNT"/> at a time, drawn in order from the first list and then
/// cyclically from the repeatable one. A collected mission's slot refills after a cool-down that grows with the
/// missions collected in the current mission day. Everything lives in the progress record, so missions, progress
/// and refill times survive restarts.
/// <para>Created, it registers as the single instance and, when daily missions are on: starts a new mission day
/// when the last one is over, rebuilds the handlers of the saved missions and gives every slot without a
/// mission or refill time a refill time of now. Every frame it starts a new day when due and fills the slots
/// whose refill time has come.</para>
/// </summary>
public sealed class MissionManager : Behaviour
{
    public const int MISSION_COUNT = 3;

    /// <summary>Definitions tried for one slot before it is left empty until the next start.</summary>
    private const int MAX_ATTEMPTS = 500;

    [Authored] private MissionList? m_missionList = null;
    [Authored] private MissionList? m_repeatableList = null;

    private bool m_enabled;
    private SaveDataMainV1? m_data;

    /// <summary>The live handlers, one per active mission.</summary>
    public List<MissionHandler> MissionHandlers { get; } = new();

    /// <summary>Called with a newly generated mission's handler, once it tracks.</summary>
    public Action<MissionHandler>? OnNewMission { get; set; }

    public static MissionManager? Instance => SingletonHelper.Get<MissionManager>();

    public MissionList? MissionList
    {
        get => m_missionList;
        set => m_missionList = value;
    }

    public MissionList? RepeatableList
    {
        get => m_repeatableList;
        set => m_repeatableList = value;
    }

    private static SaveDataMainV1? Save => SingletonHelper.Get<SaveManager>()?.MainData;

    /// <summary>Ends a collected mission and schedules its slot's refill; nothing for a record that is not active.</summary>
    public void FinishQuest(MissionData data)
    {
        var save = m_data;
        if (save == null || data == null || !RemoveRecord(save.ActiveMission, data))
        {
            return;
        }

        var handler = GetMissionHandlerForData(data);
        if (handler != null)
        {
            handler.EndTracking();
            MissionHandlers.Remove(handler);
        }

        var now = Clock.Now;
        CheckDayReset(save, now);
        var cooldowns = Dosage.DailyMissionCooldown.GetValues();
        var minutes = cooldowns.Length == 0 ? 0 : cooldowns[Math.Min(save.MissionFinishedToday, cooldowns.Length - 1)];
        save.NextMissionTimes.Add(now.AddMinutes(minutes));
        save.MissionFinishedToday++;
    }

    /// <summary>Whether an active mission is finished and waits to be collected.</summary>
    public bool HasFinishedQuestWaiting()
    {
        var save = m_data;
        if (save == null)
        {
            return false;
        }

        foreach (var record in save.ActiveMission)
        {
            if (record is MissionData data && GetMissionHandlerForData(data) is { } handler && handler.IsFinished())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The live handler driving that very record, or null.</summary>
    public MissionHandler? GetMissionHandlerForData(MissionData? data)
    {
        if (data == null)
        {
            return null;
        }

        foreach (var handler in MissionHandlers)
        {
            if (ReferenceEquals(handler.MissionData, data))
            {
                return handler;
            }
        }

        return null;
    }

    /// <summary>The definition for a position in the lists: the first list once, then the repeatable one round and round.</summary>
    public MissionDefinition? GetDefinition(int index)
    {
        var first = m_missionList?.MissionDefinitions;
        var firstCount = first?.Count ?? 0;
        if (index < 0)
        {
            return null;
        }

        if (index < firstCount)
        {
            return first![index];
        }

        var repeatable = m_repeatableList?.MissionDefinitions;
        return repeatable == null || repeatable.Count == 0 ? null : repeatable[(index - firstCount) % repeatable.Count];
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        if (!Dosage.EnableDailyMissions.GetValue())
        {
            return;
        }

        m_enabled = true;
        if ((m_missionList?.MissionDefinitions.Count ?? 0) == 0 && (m_repeatableList?.MissionDefinitions.Count ?? 0) == 0)
        {
            Log.Error($"MissionManager on '{SceneObject.Name}' has no mission lists: no daily mission is given");
        }

        var save = Save;
        if (save != null)
        {
            Load(save);
        }
    }

    protected override void OnUpdate()
    {
        if (!m_enabled)
        {
            return;
        }

        var save = Save;
        if (save == null)
        {
            return;
        }

        if (!ReferenceEquals(save, m_data))
        {
            // The progress record was replaced (a reset): its missions replace the old ones.
            EndAllTracking();
            Load(save);
        }

        var now = Clock.Now;
        CheckDayReset(save, now);
        if (save.ActiveMission.Count >= MISSION_COUNT)
        {
            return;
        }

        var times = save.NextMissionTimes;
        for (var i = times.Count - 1; i >= 0; i--)
        {
            if (i >= times.Count || times[i] > now)
            {
                continue;
            }

            times.RemoveAt(i);
            if (save.ActiveMission.Count < MISSION_COUNT)
            {
                GenerateMission(save);
            }
        }
    }

    protected override void OnDestroyed() => EndAllTracking();

    /// <summary>A mission day lasts the tuned minutes from its start; checked at start and all along a session.</summary>
    private static void CheckDayReset(SaveDataMainV1 save, DateTime now)
    {
        if (now > save.LastDailyMissionTodayTime.AddMinutes(Dosage.DailyMissionCooldownResetTime.GetValue()))
        {
            save.LastDailyMissionTodayTime = now;
            save.MissionFinishedToday = 0;
        }
    }

    private static bool RemoveRecord(List<object> records, MissionData data)
    {
        for (var i = 0; i < records.Count; i++)
        {
            if (ReferenceEquals(records[i], data))
            {
                records.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    private void Load(SaveDataMainV1 save)
    {
        m_data = save;
        var now = Clock.Now;
        CheckDayReset(save, now);
        var records = save.ActiveMission;
        for (var i = 0; i < records.Count; i++)
        {
            if (records[i] is not MissionData data)
            {
                continue;
            }

            MissionHandler handler;
            try
            {
                handler = MissionTypeCreator.LoadMissionHandler(data);
            }
            catch (ArgumentOutOfRangeException)
            {
                // Written by another build: the slot gets a new mission instead of blocking the others.
                Log.Warning($"The saved daily mission {i + 1} has the unknown type {(int)data.MissionType} and is dropped; its slot gets a new mission");
                records.RemoveAt(i);
                i--;
                continue;
            }

            MissionHandlers.Add(handler);
            handler.BeginTracking();
        }

        while (records.Count + save.NextMissionTimes.Count < MISSION_COUNT)
        {
            save.NextMissionTimes.Add(now);
        }
    }

    private void GenerateMission(SaveDataMainV1 save)
    {
        for (var attempt = 0; attempt < MAX_ATTEMPTS; attempt++)
        {
            var definition = GetDefinition(save.MissionIndex);
            if (definition == null)
            {
                return;
            }

            var handler = MissionTypeCreator.CreateMissionHandler(definition.Type, definition.Goal, definition.Reward);
            if (!handler.CanStartQuest())
            {
                save.MissionIndex++;
                continue;
            }

            save.ActiveMission.Add(handler.MissionData);
            MissionHandlers.Add(handler);
            handler.BeginTracking();
            save.MissionIndex++;
            OnNewMission?.Invoke(handler);
            return;
        }
    }

    private void EndAllTracking()
    {
        foreach (var handler in MissionHandlers)
        {
            handler.EndTracking();
        }

        MissionHandlers.Clear();
    }
}
