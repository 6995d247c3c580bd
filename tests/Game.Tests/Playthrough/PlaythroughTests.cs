using QuenLib;

namespace Game.Tests.Playthrough;

/// <summary>
/// Every authored level played headless from the lobby tap to its end: the scripted player (aim at the zombie
/// nearest the survivors, fire held) brings survivors home; a player who never touches the screen loses them.
/// Boss and bonus levels are reached through their offer on the level they replace.
/// </summary>
[Collection("Engine")]
public sealed class PlaythroughTests
{
    /// <summary>Saved level index, whether the level's boss or bonus offer is taken, and the level that loads.</summary>
    public static TheoryData<int, bool, string> AllLevels => new()
    {
        { 0, false, "Level01" }, { 1, false, "Level02" }, { 2, false, "Level03" }, { 3, false, "Level04" },
        { 4, false, "Level05" }, { 5, false, "Level06" }, { 6, false, "Level07" }, { 7, false, "Level08" },
        { 8, false, "Level09" }, { 9, false, "Level10" }, { 10, false, "Level11" }, { 11, false, "Level12" },
        { 1, true, "BossLevel01" }, { 2, true, "BonusLevel01" }, { 6, true, "BossLevel02" }, { 9, true, "BonusLevel02" },
    };

    private static Playthrough Start(int savedLevel, bool alternative, string level)
    {
        var run = new Playthrough(savedLevel);
        run.Launch(alternative);
        Assert.Equal(level, run.Levels.CurrentLevel!.Name);
        return run;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TheScriptedPlayer_WinsTheLevel(int savedLevel, bool alternative, string level)
    {
        using var run = Start(savedLevel, alternative, level);

        var outcome = run.Play(new ScriptedPlayer());

        Assert.Equal(QEGameState.VICTORY, outcome);
        Assert.True(run.Crowd.EscapedSurvivor > 0);
        Assert.True(run.Crowd.KilledZombie > 0);
        Assert.Empty(run.Host.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void AnIdlePlayer_LosesTheLevel(int savedLevel, bool alternative, string level)
    {
        using var run = Start(savedLevel, alternative, level);

        var outcome = run.Play(new IdlePlayer());

        Assert.Equal(QEGameState.GAMEOVER, outcome);
        Assert.Equal(0, run.Crowd.EscapedSurvivor);
        Assert.Empty(run.Host.Log.Errors);
    }
}
