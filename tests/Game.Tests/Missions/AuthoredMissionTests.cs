/*
 * Checks mission content against the real assets on a booted host. The description test runs over
 * the product of two languages and the values of the mission enumeration, the list test loads the
 * two authored lists, and the last test feeds the creator numbers outside the enumeration. The
 * constructor boots the host before a test body runs and Dispose shuts it down after.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Missions;

/// <summary>The authored mission lists, the descriptions of every kind in every language, and the kinds the creator knows.</summary>
[Collection("Engine")]
public sealed class AuthoredMissionTests : IDisposable
{
    private readonly TestHost m_host = new();

    public AuthoredMissionTests()
    {
        m_host.World.SceneSource = null;
        m_host.Boot();
    }

    public static TheoryData<string, MissionType> EveryKindInEveryLanguage()
    {
        var data = new TheoryData<string, MissionType>();
        foreach (var language in new[] { "english", "french" })
        {
            // Reading the enumeration itself means a newly added kind is tested in both languages
            // without a change here.
            foreach (var type in Enum.GetValues<MissionType>())
            {
                data.Add(language, type);
            }
        }

        return data;
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [MemberData(nameof(EveryKindInEveryLanguage))]
    public void EveryKind_IsDescribedWithItsGoal(string language, MissionType type)
    {
        I18n.LoadLanguage(language, true);

        var description = MissionTypeCreator.CreateMissionHandler(type, 7, 100).GetDescription();
        var timer = MissionScreen.FormatTimeLeft(TimeSpan.FromMinutes(5));

        // A brace left in the text would mean that a format placeholder was not filled; the goal
        // of 7 must then show up as a digit.
        Assert.DoesNotContain("{", description + timer, StringComparison.Ordinal);
        Assert.Contains("7", description, StringComparison.Ordinal);
        Assert.Empty(m_host.Log.Errors);
    }

    [Theory]
    [InlineData("settings/missions/FirstMissions")]
    [InlineData("settings/missions/RepeatableMissions")]
    public void TheAuthoredLists_HoldMissionsThatCanBeDoneAndPay(string path)
    {
        var list = Assets.Load<MissionList>(path).MissionDefinitions;

        Assert.True(list.Count >= MissionManager.MISSION_COUNT);
        Assert.All(list, d => Assert.True(Enum.IsDefined(d.Type) && d.Goal >= 1 && d.Reward > 0, $"{d.Type} goal {d.Goal} reward {d.Reward}"));
    }

    [Fact]
    public void AKindOutsideTheEnumeration_IsRefused()
    {
        // Both ways to a handler, a new mission and a saved one, must refuse an unknown number.
        Assert.Throws<ArgumentOutOfRangeException>(() => MissionTypeCreator.CreateMissionHandler((MissionType)13, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MissionTypeCreator.LoadMissionHandler(new MissionData((MissionType)(-1), 1, 1)));
    }
}
