/*
 * Exercises the daily missions panel by tapping and typing, then compares the save record with the
 * texts drawn. The constructor opens the panel on a fresh session per test case, and the tests
 * then alter the save or the mission manager and step a frame so that the panel redraws. The
 * session's clock stands still, which lets the countdown texts be matched exactly.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Debug;

/// <summary>The "Daily Missions" debug panel over the game scene's mission manager and the progress record.</summary>
[Collection("Engine")]
public sealed class MissionPanelTests : IDisposable
{
    private readonly DebugMenuSession m_session = new();

    public MissionPanelTests()
    {
        // The tests rely on a full set of active missions; a free slot would change which times
        // are pending.
        Assert.Equal(MissionManager.MISSION_COUNT, Save.ActiveMission.Count);
        m_session.OpenPanel("Daily Missions");
    }

    public void Dispose() => m_session.Dispose();

    private SaveDataMainV1 Save => m_session.Save;

    private MissionManager Missions => MissionManager.Instance!;

    [Fact]
    public void TheIndexField_TakesATypedNumber_AndIgnoresText()
    {
        Assert.Equal(3, Save.MissionIndex);
        m_session.Tap("3");
        m_session.Host.PressKey(Key.End);
        m_session.Host.PressKey(Key.Backspace);
        // Backspace has emptied the field, and empty text does not parse, so the saved index keeps
        // its last valid value.
        Assert.Equal(3, Save.MissionIndex);
        m_session.Host.TypeText("12");
        m_session.Host.Frame();
        Assert.Equal(12, Save.MissionIndex);

        m_session.Host.TypeText("x");
        m_session.Host.Frame();

        Assert.Equal(12, Save.MissionIndex);
        // The rejected text stays in the field while the save still holds 12.
        Assert.True(m_session.Shows("12x"));

        // Changed elsewhere (a generated mission moves it on), the field shows the saved index again.
        Save.MissionIndex = 20;
        m_session.Host.Frame();
        Assert.True(m_session.Shows("20"));
    }

    /// <summary>
    /// Only plain digits pass: a sign, a decimal point or a leading space is refused, while leading
    /// zeros are dropped, so "0042" gives 42.
    /// </summary>
    [Theory]
    [InlineData("7", true, 7)]
    [InlineData("0042", true, 42)]
    [InlineData("", false, 0)]
    [InlineData("seven", false, 0)]
    [InlineData("3.5", false, 0)]
    [InlineData("-3", false, 0)]
    [InlineData(" 5", false, 0)]
    public void ATypedIndex_IsACountOrNothing(string text, bool taken, int index)
    {
        Assert.Equal(taken, MissionDebug.TryParseIndex(text, out var parsed));
        if (taken)
        {
            Assert.Equal(index, parsed);
        }
    }

    [Fact]
    public void EachActiveMission_ShowsItsKindAndGoal_AndCompleteFinishesIt()
    {
        foreach (MissionData mission in Save.ActiveMission)
        {
            Assert.True(m_session.Shows(mission.MissionType + " " + mission.ProgressGoal), string.Join(" | ", m_session.DrawnTexts()));
        }

        var first = (MissionData)Save.ActiveMission[0];
        Assert.False(Missions.HasFinishedQuestWaiting());

        // Tap takes the first matching text in draw order, which has to be the button of the
        // mission at index 0.
        m_session.Tap("Complete");

        Assert.Equal(first.ProgressGoal, first.Progress);
        Assert.True(Missions.GetMissionHandlerForData(first)!.IsFinished());
        Assert.True(Missions.HasFinishedQuestWaiting());
    }

    [Fact]
    public void Skip_RefillsAPendingSlotAtTheNextCheck()
    {
        var index = Save.MissionIndex;
        Missions.FinishQuest((MissionData)Save.ActiveMission[0]);
        m_session.Host.Frame();
        Assert.Equal(2, Save.ActiveMission.Count);
        // Finishing a mission frees its slot and leaves a pending time five minutes ahead.
        Assert.True(m_session.Shows("00:05:00"), string.Join(" | ", m_session.DrawnTexts()));

        m_session.Tap("Skip");
        m_session.Host.Frame();

        Assert.Empty(Save.NextMissionTimes);
        Assert.Equal(MissionManager.MISSION_COUNT, Save.ActiveMission.Count);
        // Refilling the slot generates a mission, which moves the index on.
        Assert.True(Save.MissionIndex > index);
    }

    [Fact]
    public void APastTime_ShowsANegativeSpan_AndSkipStillSetsItToNow()
    {
        // With every slot taken the manager leaves pending times alone.
        Save.NextMissionTimes.Add(m_session.Now - TimeSpan.FromSeconds(65));
        m_session.Host.Frame();
        // 65 seconds ago splits into -1 minute and -5 seconds, and both parts carry their own
        // sign.
        Assert.True(m_session.Shows("00:-01:-05"), string.Join(" | ", m_session.DrawnTexts()));

        m_session.Tap("Skip");

        Assert.Equal(m_session.Now, Assert.Single(Save.NextMissionTimes));
        Assert.True(m_session.Shows("00:00:00"));
    }

    /// <summary>
    /// Hours are total hours, not the hour of the day: 26 hours is one day and two hours to
    /// TimeSpan, yet must read "26".
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, "00:05:00")]
    [InlineData(26, 3, 4, "26:03:04")]
    [InlineData(120, 0, 9, "120:00:09")]
    [InlineData(0, 0, -1, "00:00:-01")]
    [InlineData(-2, -30, 0, "-02:-30:00")]
    public void ASpan_ReadsHoursMinutesSeconds_TwoDigitsAtLeast(int hours, int minutes, int seconds, string expected)
    {
        var span = new TimeSpan(hours, minutes, seconds);

        Assert.Equal(expected, MissionDebug.SpanLabel(span));
    }
}
