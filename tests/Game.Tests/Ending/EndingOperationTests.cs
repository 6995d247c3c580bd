/*
 * Checks what pawns, the crowd, the wait trigger and the level and save managers do at a level's
 * end, by calling their handlers directly instead of waiting for pawns to walk there. Each test
 * builds its own CrowdWorld, calls Play and then triggers the handler or game state it is about.
 * Time passes only through world.Host, so a delayed jump or a countdown advances only when a test
 * asks for frames or seconds. Managers come from SingletonHelper, which is shared static state;
 * the "Engine" collection keeps xUnit from running its classes in parallel.
 */
using System.Numerics;
using Engine;
using Game.Tests.Pawns;
using QuenLib;

namespace Game.Tests.Ending;

/// <summary>The pawns' and the crowd's ending operations on a flat ground: the helicopter's edge, boarding, the wait zone and the outcome handlers.</summary>
[Collection("Engine")]
public sealed class EndingOperationTests
{
    [Fact]
    public void AtTheHelicopterEdge_ZombiesFall_SurvivorsJumpAfterTheirDelay_AndStuckSurvivorsDoNothing()
    {
        using var world = new CrowdWorld();
        world.Play();
        var survivor = world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 0f));
        var zombie = world.Spawn(Team.ZOMBIE, new Vector3(6f, 0f, 0f));
        var stuck = world.Spawn(Team.STUCK_SURVIVOR, new Vector3(-6f, 0f, 0f));
        world.Host.Frames(2);

        survivor.OnEndReached();
        zombie.OnEndReached();
        stuck.OnEndReached();

        Assert.True(zombie.IsInvulnerable);
        Assert.False(stuck.IsInvulnerable);
        Assert.False(stuck.IsJumpingIntoHelicopter);
        // The survivor jumps only after a delay, so it is read once 0.55 s have passed. The stuck
        // survivor is read again then, to show that no late reaction follows either.
        world.Host.Seconds(0.55f);
        Assert.True(survivor.IsJumpingIntoHelicopter);
        Assert.False(survivor.MainCollider!.Enabled);
        Assert.False(survivor.Agent!.IsDriven);
        Assert.False(stuck.IsJumpingIntoHelicopter);
        Assert.True(stuck.MainCollider!.Enabled);
        // Jumping alone does not count as an escape: the counter rises in OnEnterHelicopter, which
        // is not called here.
        Assert.Equal(0, world.Crowd.EscapedSurvivor);
    }

    [Fact]
    public void ABoardingSurvivor_CountsOnce_AndTheLastOneAboardWinsTheLevel()
    {
        using var world = new CrowdWorld();
        world.Play();
        var first = world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 0f));
        var second = world.Spawn(Team.SURVIVOR, new Vector3(3f, 0f, 0f));
        world.Host.Frames(2);
        var firstEscapes = 0;
        world.Crowd.OnFirstPawnEscaped += () => firstEscapes++;

        // OnEndReached starts the delayed jump and OnEnterHelicopter completes it, so the delay
        // must run out between the two. The repeated boarding call must leave both counters and
        // the event at 1.
        first.OnEndReached();
        world.Host.Seconds(0.55f);
        first.OnEnterHelicopter();
        first.OnEnterHelicopter();

        Assert.Equal(1, world.Crowd.EscapedSurvivor);
        Assert.Equal(1, world.Crowd.AboutToBeEscapedSurvivor);
        Assert.Equal(1, firstEscapes);
        Assert.True(world.Crowd.HasEscaped(first));
        // One of two survivors is aboard, so play goes on.
        Assert.Equal(QEGameState.INGAME, world.Game.State);

        // A boarding event without a jump boards nothing.
        second.OnEnterHelicopter();
        Assert.Equal(1, world.Crowd.EscapedSurvivor);

        second.OnEndReached();
        world.Host.Seconds(0.55f);
        second.OnEnterHelicopter();
        Assert.Equal(2, world.Crowd.EscapedSurvivor);
        Assert.Equal(QEGameState.VICTORY, world.Game.State);
    }

    [Fact]
    public void ASurvivorBittenDuringItsDelayedJump_NeitherBoardsNorCountsAsEscaped()
    {
        using var world = new CrowdWorld();
        world.Play();
        var bitten = world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 0f));
        // A second survivor stays far off so that the bite does not empty the team, which would
        // end the game and spoil the INGAME check below.
        world.Spawn(Team.SURVIVOR, new Vector3(20f, 0f, 0f));
        world.Host.Frames(2);

        bitten.OnEndReached();
        // No time has passed since OnEndReached, so the bite lands while the jump is still
        // pending. The pawn to go on with is the one handed back in role.
        Pawn.TurnIntoZombie(bitten, null, out var role);
        world.Host.Seconds(0.6f);

        Assert.Equal(Team.ZOMBIE, role.Team);
        Assert.False(role.IsJumpingIntoHelicopter);
        role.OnEnterHelicopter();
        Assert.Equal(0, world.Crowd.EscapedSurvivor);
        Assert.Equal(0, world.Crowd.AboutToBeEscapedSurvivor);
        Assert.False(world.Crowd.HasEscaped(role));
        Assert.Equal(QEGameState.INGAME, world.Game.State);
    }

    [Fact]
    public void OnlyTheFirstSurvivorInTheWaitZone_UsesIt_ButEverySurvivorStartsItsCountdown()
    {
        using var world = new CrowdWorld();
        var zone = new SceneObject("Wait");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var wait = zone.AddComponent<WaitForSurvivorTrigger>();
        var target = new SceneObject("Target");
        // The waypoint gives the pawns a point to walk to; the countdown checked below is derived
        // from the distance to their target.
        target.Transform.Position = new Vector3(0f, 0f, 12f);
        var waypoint = target.AddComponent<WayPoint>();
        world.Play();
        var first = world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 0f), firstWaypoint: waypoint);
        var second = world.Spawn(Team.SURVIVOR, new Vector3(2f, 0f, 0f), firstWaypoint: waypoint);
        var zombie = world.Spawn(Team.ZOMBIE, new Vector3(-2f, 0f, 0f), firstWaypoint: waypoint);
        world.Host.Frame();

        // The handler is called by hand with each pawn's collider, which fixes the order of
        // arrival.
        wait.OnTriggerEnter(first.MainCollider!);
        Assert.Equal(1, wait.UseCount);
        Assert.False(wait.IsBlockerActive());
        wait.OnTriggerEnter(second.MainCollider!);
        wait.OnTriggerEnter(zombie.MainCollider!);

        Assert.Equal(1, wait.UseCount);
        Assert.True(first.HasReachedSlowmoWaitTrigger);
        Assert.True(second.HasReachedSlowmoWaitTrigger);
        Assert.False(zombie.HasReachedSlowmoWaitTrigger);
        // The expected speed is the middle of the tuned range: a range of 2 to 4 would give 3.
        var range = Korvalet.Dosage.SpeedSurvivor.GetValue();
        Assert.Equal((range.min + range.max) / 2f, first.Speed, 4);
        // The countdown is distance over speed, so 12 units at speed 3 would take 4 s. It is
        // compared before another frame runs, because walking on would change the distance.
        Assert.Equal(Vector3.Distance(first.Transform.Position, first.CurrentTargetPoint) / first.Speed, first.TimeBeforeSlowmo, 3);
        Assert.Same(wait, SingletonHelper.Get<WaitForSurvivorTrigger>());
    }

    [Fact]
    public void AFallenSurvivorsCountdown_WaitsUntilItStandsUp()
    {
        using var world = new CrowdWorld();
        world.Play();
        var survivor = world.Spawn(Team.SURVIVOR, Vector3.Zero);
        world.Host.Frame();
        survivor.SetEndOfRouteWait(0.2f);
        survivor.Fall();

        // This is longer than the 0.2 s countdown, so one that ignored the fall would have sent
        // its request by now.
        world.Host.Seconds(0.5f);
        Assert.Equal(0, world.Camera.EndReachedRequests);

        survivor.OnStandUp();
        world.Host.Seconds(0.5f);
        Assert.Equal(1, world.Camera.EndReachedRequests);
    }

    /// <summary>
    /// Each row gives the level, the coins expected in its purse, and the expected boss and bonus
    /// counters. The regular level is the control: it pays nothing and raises neither.
    /// </summary>
    [Theory]
    [InlineData("settings/levels/BossLevel01", 2500f, 1, 0)]
    [InlineData("settings/levels/BonusLevel01", 2500f, 0, 1)]
    [InlineData("settings/levels/Level01", 0f, 0, 0)]
    public void AWonBossOrBonusLevel_PaysItsSumIntoTheLevelsCoins_AndIsCounted(string levelAsset, float paid, int bosses, int bonuses)
    {
        using var world = new CrowdWorld();
        var list = new LevelList { Name = "One Level" };
        list.Levels.Add(Assets.Load<GameLevel>(levelAsset));
        world.Levels.SetLevelList(list);
        world.Levels.LoadCurrentLevel();
        world.Play();

        // The victory handlers run inside SetState, so the results can be read without stepping a
        // frame.
        world.Game.SetState(QEGameState.VICTORY);

        var save = SingletonHelper.Get<SaveManager>()!.MainData;
        Assert.Equal(paid, world.Levels.GetZombieMoney());
        Assert.Equal(bosses, save.BossLevelsFinished);
        Assert.Equal(bonuses, save.BonusLevelsFinished);
    }

    /// <summary>
    /// Each row gives the saved level, the outcome and the expected history. Level 0 records
    /// nothing, while from level 1 on a win adds 1 and a loss adds 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, new byte[0])]
    [InlineData(1, true, new byte[] { 1 })]
    [InlineData(2, false, new byte[] { 0 })]
    [InlineData(1, false, new byte[0])]
    public void TheOutcome_JoinsTheSavedHistory_FromTheAutoBalanceStartLevelOn(int savedLevel, bool win, byte[] history)
    {
        using var world = new CrowdWorld();
        SingletonHelper.Get<SaveManager>()!.MainData.Level = savedLevel;
        world.Play();

        world.Game.SetState(win ? QEGameState.VICTORY : QEGameState.GAMEOVER);

        Assert.Equal(history, SingletonHelper.Get<SaveManager>()!.MainData.GameStatusHistory);
    }

    [Fact]
    public void TheHistory_KeepsTheLatestGamesOnly()
    {
        using var world = new CrowdWorld();
        var save = SingletonHelper.Get<SaveManager>()!.MainData;
        save.Level = 5;
        // The history already holds ten entries, with its only 0 in front. The loss pushes that 0
        // out and appends its own, so the position of the 0 shows which end is dropped.
        save.GameStatusHistory.AddRange(new byte[] { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 });
        world.Play();

        world.Game.SetState(QEGameState.GAMEOVER);

        Assert.Equal(new byte[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 0 }, save.GameStatusHistory);
    }

    [Fact]
    public void TheEndCamera_ReRollsTheZombiesSpeeds()
    {
        using var world = new CrowdWorld();
        world.Play();
        var zombies = world.SpawnRow(Team.ZOMBIE, 6);
        world.Host.Frame();

        world.Crowd.OnEndReached();

        // The new speed is known only to lie within the tuned range, bounds included, so no exact
        // value is expected.
        var range = Korvalet.Dosage.SpeedZombie.GetValue();
        Assert.All(zombies, z =>
        {
            Assert.Equal(1f, z.SpeedFactor);
            Assert.InRange(z.Speed, range.min, range.max);
        });
    }
    [Fact]
    public void InAChainOfTouchingZombies_EachTakesTheNextDepth_AndStopsForTheFeast()
    {
        using var world = new CrowdWorld();
        world.Play();
        var survivor = world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 0f));
        var chain = new Pawn[7];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = world.Spawn(Team.ZOMBIE, new Vector3(10f + (3f * i), 0f, 0f));
        }

        world.Host.Frame();
        // This is the only survivor, so turning it ends the game and makes the resulting pawn the
        // crowd's LastSurvivor.
        Pawn.TurnIntoZombie(survivor, null, out var last);
        Assert.Equal(QEGameState.GAMEOVER, world.Game.State);
        Assert.Same(last, world.Crowd.LastSurvivor);
        world.Host.Frame();

        // Contacts are reported from the last survivor outward, so each neighbour has its depth
        // before the next zombie touches it: chain[0] takes 0, chain[1] takes 1, up to chain[5]
        // with 5. The loop stops short of chain[6].
        chain[0].OnAgentContactEnter(chain[0].Agent!, last.Agent!);
        for (var i = 1; i < chain.Length - 1; i++)
        {
            chain[i].OnAgentContactEnter(chain[i].Agent!, chain[i - 1].Agent!);
        }

        for (var i = 0; i < chain.Length - 1; i++)
        {
            Assert.Equal(i, chain[i].LastSurvivorContactDepth);
            Assert.Equal(AnimationBlockType.ZOMBIE_WIN, chain[i].AnimationBlockType);
        }

        // The last of the chain has touched nobody yet: it goes for the last survivor instead.
        Assert.Equal(-1, chain[^1].LastSurvivorContactDepth);
        Assert.Equal(AnimationBlockType.NONE, chain[^1].AnimationBlockType);
        Assert.Equal(5, chain[5].LastSurvivorContactDepth);
        // The last survivor carries 10000 itself, yet the zombie touching it starts at 0, so that
        // first depth is not counted on from the survivor's own value.
        Assert.Equal(10000, last.LastSurvivorContactDepth);
    }
}
