/*
 * Checks how the crowd manager counts kills, escapes and losses, and how those counts end the play
 * in GAMEOVER or VICTORY. The tests lay out rows of pawns two apart, enter play, then mostly call
 * the manager directly instead of waiting for pawns to meet. Counts, events, coins and the game
 * state are read back afterwards. Order matters throughout: a removal before Play is not counted
 * as a kill, and the departure timer runs only once a survivor has boarded. Two theories build a
 * second world of their own, because tuning text is read while the host boots.
 */
using System.Numerics;
using Engine;
using Base.Tests.Flow;
using QuenLib;

namespace Game.Tests.Pawns;

[Collection("Engine")]
public sealed class CrowdOutcomeTests : IDisposable
{
    private readonly CrowdWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private CrowdManager Crowd => m_world.Crowd;

    private QEGameState State => m_world.Game.State;

    [Fact]
    public void Kills_AreCountedAndRaisedInPlayOnly_AndNotUnderTheEndGameCamera()
    {
        var zombies = m_world.SpawnRow(Team.ZOMBIE, 4);
        m_world.SpawnRow(Team.SURVIVOR, 1, z: 5f);
        var raised = new List<int>();
        Crowd.OnZombieKilled += raised.Add;

        // Still in the lobby, so this zombie leaves the crowd without being counted.
        Crowd.RemovePawnInTeam(zombies[0]);
        Assert.Equal(0, Crowd.KilledZombie);

        m_world.Play();
        zombies[1].SetRagdollEnabled(true, false, true, false, false);
        // The repeated call on a body that is already a ragdoll must not count the kill again.
        zombies[1].SetRagdollEnabled(true, false, true, false, false);
        Crowd.RemovePawnInTeam(zombies[2]);
        m_world.Camera.IsEndGameCameraActive = true;
        Crowd.RemovePawnInTeam(zombies[3]);

        // The event carries the running total: 1 for the ragdoll, 2 for the zombie removed in
        // play. The one removed under the end-game camera adds nothing, yet all four have left the
        // team's set.
        Assert.Equal(new[] { 1, 2 }, raised);
        Assert.Equal(2, Crowd.KilledZombie);
        Assert.Same(Assets.Load<Material>("materials/pawns/Dead"), zombies[1].SkinMaterial);
        Assert.Empty(Crowd.GetPawnsInTeam(Team.ZOMBIE));
    }

    [Fact]
    public void LosingSurvivors_EndsThePlayOnlyWhenTheLastOneTurns_AndOnce()
    {
        var survivors = m_world.SpawnRow(Team.SURVIVOR, 2);
        m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 6f));
        m_world.Play();
        var gameOvers = 0;
        m_world.Game.RegisterOnEnterState(QEGameState.GAMEOVER, (_, _) => gameOvers++);

        survivors[0].UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);
        Assert.Equal(QEGameState.INGAME, State);
        Assert.Null(Crowd.LastSurvivor);

        // Moving the pawn away from its spawn point at x = 2 shows that the remembered position is
        // the one where it turned.
        survivors[1].Transform.Position = new Vector3(7f, 0f, 1f);
        survivors[1].UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: false);
        Assert.Equal(QEGameState.GAMEOVER, State);
        Assert.Same(survivors[1], Crowd.LastSurvivor);
        Assert.Equal(new Vector3(7f, 0f, 1f), Crowd.LastSurvivorPosition);

        // A survivor that appears and goes after the game over empties the team again, and that
        // must not raise a second game over.
        var late = m_world.Spawn(Team.SURVIVOR, new Vector3(9f, 0f, 0f));
        Crowd.RemovePawnInTeam(late);
        Assert.Equal(1, gameOvers);
        // The zombie placed at the start and the two turned survivors.
        Assert.Equal(3, Crowd.GetPawnCountInTeam(Team.ZOMBIE));
    }

    [Fact]
    public void EscapedSurvivors_RaiseTheFirstEscapeBeforeTheCount_AndEachEscapeWithTheNewCount()
    {
        var survivors = m_world.SpawnRow(Team.SURVIVOR, 3);
        m_world.Play();
        var log = new List<string>();
        // Writing the count into the entry shows the order: "first@0" means that the event came
        // before the count went up.
        Crowd.OnFirstPawnEscaped += () => log.Add($"first@{Crowd.EscapedSurvivor}");
        Crowd.OnPawnEscapedEvent += n => log.Add($"escaped {n}");

        Crowd.OnPawnAboutToEscape();
        Crowd.OnPawnEscaped(survivors[0]);
        Crowd.OnPawnAboutToEscape();
        Crowd.OnPawnEscaped(survivors[1]);

        Assert.Equal(new[] { "first@0", "escaped 1", "escaped 2" }, log);
        Assert.Equal(2, Crowd.AboutToBeEscapedSurvivor);
        Assert.Equal(new[] { survivors[0], survivors[1] }, Crowd.EscapedPawns);
        // Boarded survivors stay in their team's set, so the count is still three after two
        // escapes.
        Assert.Equal(3, Crowd.GetPawnCountInTeam(Team.SURVIVOR));
    }

    [Fact]
    public void WhenEverySurvivorLeftHasBoarded_ItIsVictory_WithTheCoinsMultiplied()
    {
        var survivors = m_world.SpawnRow(Team.SURVIVOR, 2);
        m_world.Play();
        m_world.Levels.AddZombieMoney(100f);

        // With one of two aboard the play goes on. The second boarding wins at once, without any
        // time passing, and pays 100 × (1 + 2 × 0.2) = 140.
        Crowd.OnPawnEscaped(survivors[0]);
        Assert.Equal(QEGameState.INGAME, State);
        Crowd.OnPawnEscaped(survivors[1]);

        Assert.Equal(QEGameState.VICTORY, State);
        Assert.Equal(140f, m_world.Levels.GetZombieMoney(), 3);
    }

    [Fact]
    public void TheDepartureTimer_CountsOnlyAfterABoarding_RestartsOnEachBoardingAndHelipadArrival_ThenWins()
    {
        var survivors = m_world.SpawnRow(Team.SURVIVOR, 3);
        m_world.Play();
        m_world.Levels.AddZombieMoney(50f);

        // Arrivals before any boarding only preset the timer.
        Crowd.OnPawnEnterHelipad();
        m_world.Host.Seconds(4f);
        Assert.Equal(QEGameState.INGAME, State);
        // Four seconds have passed and the full 2.5 are still there, because nobody has boarded
        // and the timer stands still.
        Assert.Equal(2.5f, Crowd.TimeUntilDeparture);

        // Six seconds follow in steps of two. Each step is shorter than 2.5, and a boarding or an
        // arrival restarts the timer between them, so it never runs out.
        Crowd.OnPawnEscaped(survivors[0]);
        m_world.Host.Seconds(2f);
        Crowd.OnPawnEnterHelipad();
        m_world.Host.Seconds(2f);
        Crowd.OnPawnEscaped(survivors[1]);
        m_world.Host.Seconds(2f);
        Assert.Equal(QEGameState.INGAME, State);

        // The third is bitten: the two boarded stay in the set, so the level can no longer be lost.
        survivors[2].UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);
        // Although the remaining survivors are now all aboard, the turn itself does not win.
        // Victory waits for the timer, which has about half a second left.
        Assert.Equal(QEGameState.INGAME, State);

        Assert.True(m_world.Host.FramesUntil(() => State == QEGameState.VICTORY, 60));
        // The factor is 1.4 for the two who escaped; the bitten third adds nothing to it.
        Assert.Equal(50f * 1.4f, m_world.Levels.GetZombieMoney(), 3);
    }

    [Theory]
    [InlineData(1, 100f, 120f)]
    [InlineData(3, 100f, 160f)]
    [InlineData(2, 0f, 0f)]
    public void TheDepartureTimerRunningOut_MultipliesTheCoinsByOnePlusAFifthPerEscape(int escaped, float coins, float paid)
    {
        // One survivor more than will escape stays behind, so the win has to come from the timer
        // and not from everyone being aboard.
        var survivors = m_world.SpawnRow(Team.SURVIVOR, escaped + 1);
        m_world.Play();
        m_world.Levels.AddZombieMoney(coins);
        for (var i = 0; i < escaped; i++)
        {
            Crowd.OnPawnEscaped(survivors[i]);
        }

        // Just short of the 2.5 seconds the play must still be on; the victory then has to come
        // within 12 frames. With three escapes, 100 coins become 100 × 1.6 = 160.
        m_world.Host.Seconds(2.4f);
        Assert.Equal(QEGameState.INGAME, State);
        Assert.True(m_world.Host.FramesUntil(() => State == QEGameState.VICTORY, 12));
        Assert.Equal(paid, m_world.Levels.GetZombieMoney(), 3);
    }

    [Fact]
    public void TheSurvivorTotal_AddsTheDefaultHouse_AndWithoutOneCountsTheStuckOnly()
    {
        m_world.SpawnRow(Team.STUCK_SURVIVOR, 2);
        m_world.Play();
        Assert.Equal(2, Crowd.TotalSurvivorInLevel);
        // A level without a default house is allowed: the total falls back to the two stuck
        // survivors, with a warning in the log and no error.
        Assert.True(m_world.Host.Log.Contains("no default survivor house", LogLevel.Warning));
        Assert.Empty(m_world.Host.Log.Errors);

        m_world.Game.SetState(QEGameState.LOBBY);
        var house = new SceneObject("House");
        // The house is inactive while its fields are filled, so its start-up finds them set. The
        // fields are addressed by name in strings, which the compiler does not check when one is
        // renamed.
        house.SetActive(false);
        var zone = house.AddComponent<SpawnZone>();
        zone.Set("m_isDefaultCameraPoint", true);
        zone.Set("m_pawnNumber", 6);
        zone.Set("m_allowCustomCitizenNumber", true);
        house.SetActive(true);
        m_world.Host.Frame();

        // Back in the lobby the level was unloaded and the sets emptied.
        Assert.Empty(Crowd.GetPawnsInTeam(Team.STUCK_SURVIVOR));
        m_world.SpawnRow(Team.STUCK_SURVIVOR, 3, z: 4f);
        m_world.Play();
        // Three stuck survivors and the six of the house. The two from the first round are gone
        // with the unloaded level.
        Assert.Equal(9, Crowd.TotalSurvivorInLevel);
    }

    [Fact]
    public void RemainingSpawners_AreAskedUntilTheyHaveLetOutTheirPawns()
    {
        var house = new SceneObject("House").AddComponent<SpawnZone>();
        Crowd.ZombieSpawners.Add(house);
        Assert.True(Crowd.IsThereASpawnerRemaining());
        // Marking the house is enough to change the answer; it stays in the list.
        house.MarkSpawned();
        Assert.False(Crowd.IsThereASpawnerRemaining());
    }

    [Fact]
    public void TheLastKill_EndsTheClosingSlowMotion_OnlyWhenNoSpawnerIsLeft()
    {
        var zombies = m_world.SpawnRow(Team.ZOMBIE, 2);
        m_world.SpawnRow(Team.SURVIVOR, 1, z: 5f);
        var house = new SceneObject("House").AddComponent<SpawnZone>();
        Crowd.ZombieSpawners.Add(house);
        m_world.Play();
        m_world.Slowmo.ConstantAttackSlowMo(0.3f, 0f);
        m_world.Host.Frame();

        Crowd.RemovePawnInTeam(zombies[0]);
        Crowd.RemovePawnInTeam(zombies[1]);
        // Both zombies are gone, but the house has yet to let out its pawns, so the slow motion
        // must hold.
        Assert.False(m_world.Slowmo.IsRemovingConstantSlowMo);

        house.MarkSpawned();
        // This zombie has already left the set. Removing it again makes the manager repeat its
        // check, this time with no spawner remaining.
        Crowd.RemovePawnInTeam(zombies[1]);
        Assert.True(m_world.Slowmo.IsRemovingConstantSlowMo);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheFirstKill_EndsTheTeachingSlowMotion_OnlyOnTheFirstLevel(int levelIndex, bool ends)
    {
        using var world = new CrowdWorld(tuning: "FTUESlowTimeToShoot=$true");
        // The saved level is changed after the new world exists and before Play, so the kill is
        // judged by this index; 0 is the first level.
        SingletonHelper.Get<SaveManager>()!.MainData.Level = levelIndex;
        // With three zombies the first kill leaves two alive, so the slow motion cannot end merely
        // because the last zombie fell.
        var zombies = world.SpawnRow(Team.ZOMBIE, 3);
        world.SpawnRow(Team.SURVIVOR, 1, z: 5f);
        world.Play();
        world.Slowmo.ConstantAttackSlowMo(0.3f, 0f);
        world.Camera.SetLookAt(new Vector3(0f, 0f, 10f));
        world.Host.Frame();

        world.Crowd.RemovePawnInTeam(zombies[0]);

        Assert.Equal(ends, world.Slowmo.IsRemovingConstantSlowMo);
        // The camera's look-at is released together with the slow motion, and both stay on later
        // levels.
        Assert.Equal(!ends, world.Camera.IsLookingAt);
    }

    [Fact]
    public void AZombieRemovedOutsidePlay_IsNotCounted_ButStillEndsTheClosingSlowMotion()
    {
        // The world is still in the lobby, and this is its single zombie, so removing it leaves
        // none.
        var zombie = m_world.Spawn(Team.ZOMBIE, Vector3.Zero);
        var raised = 0;
        Crowd.OnZombieKilled += _ => raised++;
        m_world.Slowmo.ConstantAttackSlowMo(0.3f, 0f);
        m_world.Host.Frame();

        Crowd.RemovePawnInTeam(zombie);

        Assert.Equal((0, 0), (raised, Crowd.KilledZombie));
        Assert.True(m_world.Slowmo.IsRemovingConstantSlowMo);
    }

    [Fact]
    public void ThePawnCountLabel_ShowsItsTeamsCount_AndFollowsItOnThePhysicsStep()
    {
        m_world.SpawnRow(Team.ZOMBIE, 3);
        var label = new SceneObject("Zombies");
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        label.AddComponent<PawnCount>().Set("m_text", text).Set("m_team", Team.ZOMBIE);
        label.SetActive(true);
        m_world.Host.Frame();
        Assert.Equal("3", text.Value);

        m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 9f));
        // The label is refreshed on the physics step, so a little game time has to pass before the
        // new count shows.
        m_world.Host.Seconds(0.05f);
        Assert.Equal("4", text.Value);
    }

    /// <summary>
    /// Without tuning nothing is banned. With both switches off the tags are compared as a
    /// sequence, so bonus has to come before boss.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0])]
    [InlineData("EnableBonusLevel=$false;EnableBossLevel=$false", new[] { "bonus", "boss" })]
    public void SwitchedOffAlternativeLevels_AreBanned_AndTheSkinLevelIsRemembered(string? tuning, string[] banned)
    {
        using var world = new CrowdWorld(tuning: tuning);
        Assert.Equal(banned, world.Levels.BannedTags);
        var save = SingletonHelper.Get<SaveManager>()!.MainData;
        Assert.Equal(save.Level, save.LevelIndexAtV1_9);
    }

    [Fact]
    public void LevelUnload_EmptiesTheSets_AndSendsBoardedPawnsBackToTheirPools()
    {
        // The third survivor never boards, so the two escapes below do not turn the play into a
        // victory before the unload.
        var survivors = m_world.SpawnRow(Team.SURVIVOR, 3);
        m_world.Play();
        Crowd.ZombieSpawnRoomCount = 2;
        Crowd.LadderInLevel = 1;
        Crowd.ZombieSpawners.Add(new SceneObject("House").AddComponent<SpawnZone>());
        var helicopter = new SceneObject("Helicopter");
        survivors[0].Transform.SetParent(helicopter.Transform);
        // Of the two boarded pawns this one alone is renamed. The unload destroys it, while the
        // other, which kept its name, is detached from the helicopter and goes back to its pool.
        survivors[1].SceneObject.Name = "Hand-made";
        Crowd.OnPawnEscaped(survivors[0]);
        Crowd.OnPawnEscaped(survivors[1]);
        // The kill count is the exception: it still reads 4 after the unload has cleared the other
        // counters.
        Crowd.KilledZombie = 4;

        m_world.Game.SetState(QEGameState.LOBBY);
        m_world.Levels.UnloadLevel();
        m_world.Host.Frame();

        Assert.All(Crowd.PawnSets, set => Assert.Empty(set));
        Assert.Equal((0, 0, 0f), (Crowd.EscapedSurvivor, Crowd.AboutToBeEscapedSurvivor, Crowd.TimeUntilDeparture));
        Assert.Equal((0, 0), (Crowd.ZombieSpawnRoomCount, Crowd.LadderInLevel));
        Assert.Empty(Crowd.ZombieSpawners);
        Assert.Empty(Crowd.EscapedPawns);
        Assert.Null(Crowd.LastSurvivor);
        Assert.Equal(4, Crowd.KilledZombie);
        Assert.Null(survivors[0].Transform.Parent);
        Assert.False(survivors[0].SceneObject.ActiveSelf);
        Assert.Contains(survivors[0], MasterPool.GetAllObjectsInPool(m_world.Skin.SurvivorTemplate!));
        Assert.True(survivors[1].IsDestroyed);
    }
}
