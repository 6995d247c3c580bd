/*
 * Drives the level manager through real state changes and frames and checks what it loads, counts,
 * rotates and pays out. xUnit builds the class anew for each test, so every test gets its own
 * LevelWorld with three levels and quarter-second frames. A test first edits the levels and
 * settings, then calls Create or Start, because the first frame enters LOBBY and loads a level
 * from them. Load and unload events reach m_events only after Record has been called, so a test
 * that records after Start does not see the first load.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Levels;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because the managers are
/// found through static singleton lookups, which two worlds alive at once would share.
/// </summary>
[Collection("Engine")]
public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// A quarter of a second is exact in binary floating point, so 10 frames add up to exactly 2.5
    /// s. The try-time test needs that exact half to show how rounding goes.
    /// </summary>
    private readonly LevelWorld m_world = new(levelCount: 3, frameSeconds: 0.25f);
    private readonly List<string> m_events = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The flag changes only what GetLevelToLoad answers; the level in play stays until it is
    /// unloaded and the current level is loaded again.
    /// </summary>
    [Fact]
    public void AlternativeLevel_IsLoadedWhenAskedFor_UntilATryStarts()
    {
        var boss = new TestLevel("Boss", tag: "boss");
        m_world.List.Levels[1] = new TestLevel("Level1", alternative: boss);
        m_world.Start();
        Record();
        m_world.Save.MainData.Level = 1;

        Assert.Same(m_world.Level(1), m_world.Levels.GetLevelToLoad());
        m_world.Levels.ShouldLoadAlternativeLevel = true;
        Assert.Same(boss, m_world.Levels.GetLevelToLoad());
        Assert.Equal("boss", m_world.Levels.GetLevelToLoad()!.LevelTag);

        // The offer's reload: unload the level in play, then load the alternative.
        m_world.Levels.UnloadLevel();
        m_world.Levels.LoadCurrentLevel();
        Assert.Same(boss, m_world.Levels.CurrentLevel);

        // INGAME is a level start state, so it clears the flag and lookups return Level1 again.
        // The event list below also shows that starting the try reloads nothing.
        m_world.Game.SetState(QEGameState.INGAME);

        Assert.False(m_world.Levels.ShouldLoadAlternativeLevel);
        Assert.Same(m_world.Level(1), m_world.Levels.GetLevelToLoad());
        Assert.Equal(new[] { "unload Level0", "load Boss" }, m_events);
    }

    [Fact]
    public void AlternativeAskedFor_OnALevelWithoutOne_GivesTheLevelItself()
    {
        m_world.Start();
        m_world.Levels.ShouldLoadAlternativeLevel = true;

        Assert.Same(m_world.Level(0), m_world.Levels.GetLevelToLoad());
    }

    /// <summary>
    /// Tries and time build up over a lost and a won try on the same level, and only VICTORY moves
    /// the index. The tuples read as level index, tries, seconds.
    /// </summary>
    [Fact]
    public void StateChanges_PassTheLevel_CountTriesAndTime_ThenLoadTheNext()
    {
        m_world.Start();
        Record();
        Assert.Same(m_world.Level(0), m_world.Levels.CurrentLevel);

        m_world.Game.SetState(QEGameState.INGAME);
        m_world.Host.Frames(10);
        m_world.Game.SetState(QEGameState.GAMEOVER);
        Assert.Equal((0, 1, 2), Progress());

        // LOBBY is both an unload and a load state, so going back after a loss unloads Level0 and
        // loads it again. That accounts for the first two recorded events.
        m_world.Game.SetState(QEGameState.LOBBY);
        m_world.Game.SetState(QEGameState.INGAME);
        m_world.Host.Frames(14);
        m_world.Game.SetState(QEGameState.VICTORY);

        // 2.5 s rounds to 2 (halves go to the even neighbour), 3.5 s to 4.
        Assert.Equal((1, 2, 6), Progress());

        // After the win the index is already 1 while tries and time still describe the passed
        // level (2 tries, 2 + 4 = 6 s). They return to zero only with this change to LOBBY, which
        // loads Level1.
        m_world.Game.SetState(QEGameState.LOBBY);

        Assert.Equal((1, 0, 0), Progress());
        Assert.Same(m_world.Level(1), m_world.Levels.CurrentLevel);
        Assert.Equal(new[] { "unload Level0", "load Level0", "unload Level0", "load Level1" }, m_events);
    }

    [Fact]
    public void FirstChangeToLobby_UnloadsNothing_LoadOnStartThenLoadsNothingMore()
    {
        m_world.Settings.LoadLevelOnStart = true;
        // The recorder is added within the same activation, so it is listening before the first
        // frame. Subscribing after Start would miss the load that this test counts.
        m_world.Create(obj => obj.AddComponent<LoadRecorder>());

        m_world.Host.Frame();

        Assert.Equal(new[] { "load Level0" }, LoadRecorder.Events);
        Assert.Same(m_world.Level(0), m_world.Levels.CurrentLevel);
    }

    [Fact]
    public void Unload_WithNoLevel_AfterTheFirstTwoSeconds_RaisesTheEventWithNone()
    {
        // With no load states, entering LOBBY loads nothing, which leaves the manager without a
        // current level for both unload calls.
        m_world.Settings.LoadLevelStates = Array.Empty<QEGameState>();
        m_world.Start();
        Record();

        m_world.Levels.UnloadLevel();
        Assert.Empty(m_events);
        // Start already ran one frame of 0.25 s, so the second unload comes after the two-second
        // mark, at about 2.25 s.
        m_world.Host.Seconds(2f);
        m_world.Levels.UnloadLevel();

        Assert.Equal(new[] { "unload none" }, m_events);
    }

    [Fact]
    public void LoadingTheCurrentLevel_RaisesNothing_AndDoesNotReapplyItsTheme()
    {
        var day = TestTheme.Create("Day");
        var night = TestTheme.Create("Night");
        m_world.List.Levels[0] = new TestLevel("Level0", theme: day);
        m_world.Start();
        Record();
        Assert.Same(day, m_world.Themes.CurrentTheme);

        // Night is set by hand so that a reapplied level theme would show: the current theme would
        // turn back to Day.
        m_world.Themes.SetNewTheme(night);
        m_world.Levels.LoadCurrentLevel();

        Assert.Empty(m_events);
        Assert.Same(night, m_world.Themes.CurrentTheme);
    }

    [Fact]
    public void LevelTheme_IsAppliedAfterTheLoadEvent()
    {
        var day = TestTheme.Create("Day");
        m_world.List.Levels[0] = new TestLevel("Level0", theme: day);
        // Starts as Day so that the null check below proves two things: the handler ran, and no
        // theme was set at that moment.
        Theme? themeDuringLoad = day;
        // Create runs no frame, which leaves room to subscribe before LOBBY triggers the first
        // load.
        m_world.Create();
        m_world.Levels.OnLevelLoad += _ => themeDuringLoad = m_world.Themes.CurrentTheme;

        m_world.Host.Frame();

        Assert.Null(themeDuringLoad);
        Assert.Same(day, m_world.Themes.CurrentTheme);
    }

    /// <summary>
    /// Three themes of 5 levels repeat every 15: saved index 14 gives 14 / 5 = 2, and 15 starts
    /// again at 0. Mirroring flips every 2 levels and is on when index / 2 is odd: 6 / 2 = 3 is
    /// mirrored, 9 / 2 = 4 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(5, 1, false)]
    [InlineData(6, 1, true)]
    [InlineData(9, 1, false)]
    [InlineData(10, 2, true)]
    [InlineData(14, 2, true)]
    [InlineData(15, 0, true)]
    [InlineData(16, 0, false)]
    public void Rotations_FollowTheSavedIndex_WhateverIndexIsLookedUp(int savedIndex, int themeIndex, bool mirror)
    {
        var themes = new[] { TestTheme.Create("A"), TestTheme.Create("B"), TestTheme.Create("C") };
        m_world.Settings.Themes.AddRange(themes);
        m_world.Settings.ThemeLevelIteration = 5;
        m_world.Settings.MirrorLevelIteration = 2;
        m_world.Settings.OverrideThemes = true;
        m_world.Settings.OverrideMirror = true;
        m_world.Create();
        m_world.Save.MainData.Level = savedIndex;

        // A lookup for another index (as the level map makes) gets the saved index's values too.
        var other = m_world.Levels.GetLevelForIndex(savedIndex + 1)!;

        Assert.Equal(themeIndex, m_world.Levels.CurrentThemeIndex);
        Assert.Same(themes[themeIndex], other.LevelTheme);
        Assert.Equal(mirror, other.IsMirror);
    }

    /// <summary>
    /// Both iterations are 1 and theme A is available, so with the override on, saved index 0 would
    /// give theme A and no mirroring. The level's own theme and mirror flag must survive instead.
    /// </summary>
    [Fact]
    public void Rotations_WithoutOverride_LeaveTheLevelsOwnValues()
    {
        var own = TestTheme.Create("Own");
        m_world.List.Levels[0] = new TestLevel("Level0", theme: own) { IsMirror = true };
        m_world.Settings.Themes.Add(TestTheme.Create("A"));
        m_world.Settings.ThemeLevelIteration = 1;
        m_world.Settings.MirrorLevelIteration = 1;
        m_world.Create();

        var level = m_world.Levels.GetLevelForIndex(0)!;

        Assert.Same(own, level.LevelTheme);
        Assert.True(level.IsMirror);
        Assert.False(m_world.Levels.MirrorLevel);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(-2)]
    public void OverridingThemes_WithNoThemes_OrANegativeIteration_KeepsTheLevelsTheme(int iteration)
    {
        var own = TestTheme.Create("Own");
        m_world.List.Levels[0] = new TestLevel("Level0", theme: own);
        m_world.Settings.ThemeLevelIteration = iteration;
        m_world.Settings.OverrideThemes = true;
        // Iterations 5 and 0 run with an empty theme list, so there is nothing to pick from. The
        // negative case needs themes, so that the computed index itself is what falls outside the
        // list.
        if (iteration < 0)
        {
            // Saved index 3 with two themes: (3 mod -4) div -2 = -1.
            m_world.Settings.Themes.Add(TestTheme.Create("A"));
            m_world.Settings.Themes.Add(TestTheme.Create("B"));
        }

        // Set before Start because the first LOBBY load uses it. Only Level0 carries the theme
        // Own, so finding it applied afterwards shows that index 3 wrapped round the three levels
        // to Level0.
        m_world.Save.MainData.Level = 3;
        m_world.Start();

        Assert.Same(own, m_world.Levels.GetLevelForIndex(0)!.LevelTheme);
        Assert.Same(own, m_world.Themes.CurrentTheme);
        Assert.True(m_world.Host.Log.Contains("overrides level themes", LogLevel.Warning));
    }

    [Theory]
    [InlineData(0f, 1.6f, 0f)]
    [InlineData(100f, 1.6f, 160f)]
    [InlineData(40f, 0.5f, 20f)]
    public void MultiplyLevelCurrency_MultipliesCoinsAboveZero(float coins, float multiplier, float expected)
    {
        m_world.Start();
        m_world.Levels.AddZombieMoney(coins);

        m_world.Levels.MultiplyLevelCurrency(null, multiplier);

        // Compared to three decimals because 1.6 has no exact float value. Passing null as the
        // currency reads the same amount as the coins.
        Assert.Equal(expected, m_world.Levels.GetZombieMoney(), 3);
        Assert.Equal(expected, m_world.Levels.GetLevelCurrencyAmount(null), 3);
    }

    [Fact]
    public void LevelCoins_AreClearedWhenATryStarts()
    {
        m_world.Start();
        m_world.Levels.AddZombieMoney(12.5f);
        m_world.Levels.AddZombieMoney(2.5f);
        Assert.Equal(15f, m_world.Levels.GetZombieMoney());

        m_world.Game.SetState(QEGameState.INGAME);

        Assert.Equal(0f, m_world.Levels.GetZombieMoney());
    }

    [Fact]
    public void LevelList_DefaultsToTheSettingsFirstList_UnlessOneWasSetBefore()
    {
        // Creates the state machine alone, so that the level managers under test are those made
        // below.
        m_world.Create(components: typeof(QGameManager));
        var chosen = new LevelList();
        chosen.Levels.Add(new TestLevel("Chosen"));
        var obj = new SceneObject("Levels");
        // While the object is inactive the manager's creation step waits, so SetLevelList can run
        // first. The second manager is added to an active object and takes the settings' list at
        // once.
        obj.SetActive(false);
        var manager = obj.AddComponent<LevelManager>();
        manager.SetLevelList(chosen);
        obj.SetActive(true);
        Assert.Same(chosen, manager.LevelList);
        Assert.Equal(1, manager.LevelAmount);

        var other = new SceneObject("Other").AddComponent<LevelManager>();

        Assert.Same(m_world.List, other.LevelList);
        Assert.Equal(3, other.LevelAmount);
    }

    private (int Level, int Tries, int Time) Progress() => (m_world.Levels.RealLevelIndex, m_world.Levels.LevelTryAmount, m_world.Levels.LevelTotalTime);

    /// <summary>
    /// Call it after the managers exist, since it looks up the level manager. An unload may carry
    /// no level, which is written as "none".
    /// </summary>
    private void Record()
    {
        m_world.Levels.OnLevelLoad += level => m_events.Add("load " + level.Name);
        m_world.Levels.OnLevelUnload += level => m_events.Add("unload " + (level?.Name ?? "none"));
    }

    /// <summary>Attaches to the level events when created, right after the level manager.</summary>
    [ExecutionOrder(-9996)]
    private sealed class LoadRecorder : Behaviour
    {
        /// <summary>
        /// Static because the instance is made inside the Create callback and the test keeps no
        /// reference to it. The list outlives a test, so OnCreated empties it before subscribing.
        /// </summary>
        public static readonly List<string> Events = new();

        protected override void OnCreated()
        {
            Events.Clear();
            var levels = SingletonHelper.Get<LevelManager>()!;
            levels.OnLevelLoad += level => Events.Add("load " + level.Name);
            levels.OnLevelUnload += level => Events.Add("unload " + (level?.Name ?? "none"));
        }
    }
}
