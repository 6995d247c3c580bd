/*
 * Tests the "Level System" debug panel against a running level world. The debug menu is attached
 * to the host that `LevelWorld` started, so taps in `m_world` change the state read through
 * `m_levels`, and disposing `m_world` disposes that shared host.
 */
using Base.Tests.Levels;
using QuenLib;

namespace Base.Tests.Debug;

[Collection("Engine")]
public sealed class LevelCheatTests : IDisposable
{
    private readonly LevelWorld m_levels = new LevelWorld().Start();
    private readonly DebugWorld m_world;

    public LevelCheatTests()
    {
        m_world = DebugWorld.Attach(m_levels.Host);
        m_world.OpenAndUnlock();
        m_world.TapGuiText("Level System");
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Starting from level 4, "7" is stored as it is, "-3" is raised to 0, and text that is no
    /// whole number leaves 4 in place.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("-3", 0)]
    [InlineData("abc", 4)]
    [InlineData("", 4)]
    public void SetLevel_StoresAWholeNumberNotBelowZero_OtherTextChangesNothing(string text, int expected)
    {
        m_levels.Levels.RealLevelIndex = 4;
        m_world.Host.Frame();
        Assert.True(m_world.Shows("Current Level 4"));

        // Finds the input field by its initial "0". The search matches fragments, so a level such
        // as 10 in the label could be hit instead.
        m_world.TapGuiText("0");
        m_world.Host.PressKey(Engine.Key.Backspace);
        if (text.Length > 0)
        {
            m_world.Host.TypeText(text);
        }

        m_world.TapGuiText("Set Level");

        Assert.Equal(expected, m_levels.Levels.RealLevelIndex);
        Assert.Equal(expected, m_levels.Save.MainData.Level);
        Assert.True(m_world.Shows("Current Level " + expected));
    }

    [Fact]
    public void TriggerGameOver_OnlyWhileALevelIsPlayed()
    {
        Assert.Equal(QEGameState.LOBBY, m_levels.Game.State);
        Assert.False(m_world.Shows("Trigger Game Over"));
        // This text is shown in place of the button, and tapping it must leave the state alone.
        m_world.TapGuiText("Launch level to trigger game over");
        Assert.Equal(QEGameState.LOBBY, m_levels.Game.State);

        m_levels.Game.SetState(QEGameState.INGAME);
        m_world.Host.Frame();
        m_world.TapGuiText("Trigger Game Over");

        Assert.Equal(QEGameState.GAMEOVER, m_levels.Game.State);
        Assert.True(m_world.Shows("Launch level to trigger game over"));
    }
}
