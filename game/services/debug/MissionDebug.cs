using System.Globalization;
using Engine;
using QuenLib;

/// <summary>
/// Debug panel "Daily Missions": edits the saved position in the mission lists, completes active missions and
/// skips pending refill times (the mission manager fills the slot at its next check). Edits go to the progress
/// record, so they are saved with it.
/// </summary>
public sealed class MissionDebug : ICheatUI
{
    private int m_shownIndex = -1;
    private string m_indexText = string.Empty;

    public string GetUIName() => "Daily Missions";

    public void OnCheatGUI()
    {
        var save = SingletonHelper.Get<SaveManager>()?.MainData;
        if (save == null)
        {
            GuiLayout.Label("No SaveManager in the scene");
            return;
        }

        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Mission Index");
        EditIndex(save);

        GuiLayout.EndHorizontal();
        foreach (var record in save.ActiveMission)
        {
            if (record is not MissionData mission)
            {
                continue;
            }

            GuiLayout.BeginHorizontal();
            GuiLayout.Label(MissionLabel(mission));
            if (GuiLayout.Button("Complete"))
            {
                mission.Progress = mission.ProgressGoal;
            }

            GuiLayout.EndHorizontal();
        }

        var times = save.NextMissionTimes;
        var now = Clock.Now;
        for (var i = 0; i < times.Count; i++)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(SpanLabel(times[i] - now));
            if (GuiLayout.Button("Skip"))
            {
                times[i] = now;
            }

            GuiLayout.EndHorizontal();
        }
    }

    /// <summary>
    /// A typed index: digits only. A negative index names no mission definition, and the manager would never
    /// fill a slot again, so it is refused like any other text that is not a count.
    /// </summary>
    internal static bool TryParseIndex(string text, out int index) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out index);

    /// <summary>The mission's kind and goal, as "KILL_ENEMY 50".</summary>
    internal static string MissionLabel(MissionData mission) =>
        mission.MissionType.ToString() + " " + mission.ProgressGoal.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole hours (truncated), minutes and seconds, two digits at least; a past time reads negative.</summary>
    internal static string SpanLabel(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0#}:{1:0#}:{2:0#}", (int)span.TotalHours, span.Minutes, span.Seconds);

    /// <summary>
    /// The field keeps what is typed, also while it is no number (an emptied field while retyping), and shows the
    /// saved index again whenever something else changes it.
    /// </summary>
    private void EditIndex(SaveDataMainV1 save)
    {
        if (save.MissionIndex != m_shownIndex)
        {
            m_shownIndex = save.MissionIndex;
            m_indexText = m_shownIndex.ToString(CultureInfo.InvariantCulture);
        }

        m_indexText = GuiLayout.TextField(m_indexText);
        if (TryParseIndex(m_indexText, out var index))
        {
            save.MissionIndex = index;
            m_shownIndex = index;
        }
    }
}
