/*
 * Tests how a saved level index, which keeps growing, is mapped to a level in a list of limited
 * length. Indices inside the list are used as they are; later ones repeat the part from
 * LoopLevelIndex to the end. The tests also cover the error logged for indices far past the end,
 * and empty or missing lists. Each test builds its own LevelWorld, and where it sets a loop index
 * it does so before Create.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Levels;

[Collection("Engine")]
public sealed class LevelLoopTests
{
    [Theory]
    // Played once in order, then repeated from the loop index.
    [InlineData(10, 3, 0, 0)]
    [InlineData(10, 3, 9, 9)]
    [InlineData(10, 3, 10, 3)]
    [InlineData(10, 3, 16, 9)]
    [InlineData(10, 3, 17, 3)]
    [InlineData(10, 3, 24, 3)]
    [InlineData(3, 0, 3, 0)]
    [InlineData(3, 0, 7, 1)]
    // The last level repeats.
    [InlineData(10, 9, 9, 9)]
    [InlineData(10, 9, 10, 9)]
    [InlineData(10, 9, 510, 9)]
    [InlineData(10, 9, 511, 9)]
    // One level is every level.
    [InlineData(1, 0, 0, 0)]
    [InlineData(1, 0, 57, 0)]
    [InlineData(1, 5, 57, 0)]
    // Far past the end the loop still holds.
    [InlineData(10, 3, 5000, 3 + (4990 % 7))]
    [InlineData(10, 3, int.MaxValue, 3 + ((int.MaxValue - 10) % 7))]
    // A loop index at or past the end repeats the last level.
    [InlineData(3, 3, 2, 2)]
    [InlineData(3, 3, 3, 2)]
    [InlineData(3, 3, 1000, 2)]
    [InlineData(3, 40, 4, 2)]
    // A negative loop index loops over the whole list; a negative saved index is the first level.
    [InlineData(5, -2, 7, 0)]
    [InlineData(5, -2, 5, 0)]
    [InlineData(4, 1, -3, 0)]
    public void LevelToLoad_FollowsTheLoopRule(int levelCount, int loopIndex, int savedIndex, int expected)
    {
        using var world = new LevelWorld(levelCount);
        world.Settings.LoopLevelIndex = loopIndex;
        world.Create();
        world.Save.MainData.Level = savedIndex;

        // Past the end the result is loop + (saved - count) % (count - loop). With 10 levels and
        // loop 3, index 17 gives 3 + 7 % 7 = 3. A loop index of 40 in a list of 3 counts as 2, the
        // last level.
        var level = world.Levels.GetLevelToLoad();

        Assert.Same(world.Level(expected), level);
        // The lookup must not write the mapped index back, or the displayed level number would
        // fall back too.
        Assert.Equal(savedIndex, world.Levels.RealLevelIndex);
    }

    [Theory]
    [InlineData(10, 9, 509, false)]
    [InlineData(10, 9, 510, true)]
    [InlineData(10, 3, 16, false)]
    [InlineData(10, 3, 5000, true)]
    [InlineData(3, 3, 3, true)]
    [InlineData(3, 3, 2, false)]
    public void LoopGuard_LogsItsErrorAfter501Subtractions(int levelCount, int loopIndex, int savedIndex, bool logged)
    {
        using var world = new LevelWorld(levelCount);
        world.Settings.LoopLevelIndex = loopIndex;
        world.Create();
        world.Save.MainData.Level = savedIndex;

        world.Levels.GetLevelForIndex(savedIndex);

        // With 10 levels and loop 9 a subtraction takes off 1, so 509 needs 500 to get back to 9
        // and 510 needs 501, which logs. With 3 levels and loop 3 the span is 0 and subtracting
        // would never finish, so index 3 logs as well.
        Assert.Equal(logged, world.Host.Log.Contains("Infinite loop in LevelManager.GetLevelToLoad() fix data", LogLevel.Error));
    }

    [Fact]
    public void LoopGuard_ReportsOnce_ThoughTheMapLooksItsIndicesUpEveryFrame()
    {
        using var world = new LevelWorld(3);
        world.Settings.LoopLevelIndex = 1;
        world.Create();

        for (var frame = 0; frame < 60; frame++)
        {
            // Both indices are far enough out to trip the guard. Alternating them shows that the
            // error is held back for all 120 lookups, not just for a repeat of the last index.
            world.Levels.GetLevelForIndex(5000);
            world.Levels.GetLevelForIndex(5004);
        }

        Assert.Single(world.Host.Log.Errors, e => e == "Infinite loop in LevelManager.GetLevelToLoad() fix data");
    }

    [Fact]
    public void NoListOrAnEmptyOne_GivesNoLevel_AndLoadsNothing()
    {
        using var world = new LevelWorld(0);
        var loads = 0;
        world.Create();
        // Attached before the first load call, so it would count a load from the empty list as
        // well as from the null one.
        world.Levels.OnLevelLoad += _ => loads++;

        Assert.Null(world.Levels.GetLevelToLoad());
        world.Levels.LoadCurrentLevel();
        // The world starts with an empty list; from here on the same calls are checked with no
        // list at all.
        world.Levels.SetLevelList(null);
        Assert.Null(world.Levels.GetLevelForIndex(0));
        Assert.Equal(0, world.Levels.LevelAmount);
        world.Levels.LoadCurrentLevel();

        Assert.Null(world.Levels.CurrentLevel);
        Assert.Equal(0, loads);
    }
}
