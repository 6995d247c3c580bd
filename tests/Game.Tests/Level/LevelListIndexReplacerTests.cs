/*
 * Builds small sets of managers by hand, without a scene, to test which level list a tuned index
 * selects and when the debug menu may end a level. The tuning file must be written before Boot,
 * and the settings registered before the managers wake.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Level;

/// <summary>
/// These tests replace singletons shared by the whole process, so they must not run beside other
/// engine tests.
/// </summary>
[Collection("Engine")]
public sealed class LevelListIndexReplacerTests
{
    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "B")]
    [InlineData(2, "C")]
    [InlineData(7, "C")]
    [InlineData(-3, "A")]
    public void TheTunedIndex_PicksTheLevelList_ClampedToTheLists(int index, string expected)
    {
        using var host = new TestHost();
        // With no scene source the boot brings no managers of its own that could compete with the
        // ones added below.
        host.World.SceneSource = null;
        File.WriteAllText(Path.Combine(host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"LevelListIndex=${index}\" }}");
        host.Boot();
        var settings = new LevelSettings { Name = "Test Level Settings" };
        foreach (var name in new[] { "A", "B", "C" })
        {
            settings.LevelListArray.Add(new LevelList { Name = name });
        }

        settings.SetSingleton();
        var managers = new SceneObject("Managers");
        // The object is inactive while components are added, so they all wake together at the
        // final SetActive and the replacer finds the manager already in place.
        managers.SetActive(false);
        managers.AddComponent<QGameManager>();
        var levels = managers.AddComponent<LevelManager>();
        managers.AddComponent<LevelListIndexReplacer>();
        managers.SetActive(true);

        // Indexes outside the three lists are clamped: 7 gives the last, "C", and -3 the first,
        // "A".
        Assert.Equal(expected, levels.LevelList!.Name);
    }

    [Fact]
    public void TheDebugMenusLevelOutcome_ActsOnlyInPlay()
    {
        using var host = new TestHost();
        host.World.SceneSource = null;
        host.Boot();
        var managers = new SceneObject("Managers");
        var game = managers.AddComponent<QGameManager>();
        host.Frame();

        // Outside INGAME both commands refuse and return false; only after the state is set does
        // losing work.
        Assert.False(LevelOutcomeCheat.WinLevel());
        Assert.False(LevelOutcomeCheat.LoseLevel());

        game.SetState(QEGameState.INGAME);
        Assert.True(LevelOutcomeCheat.LoseLevel());
        Assert.Equal(QEGameState.GAMEOVER, game.State);
    }
}
