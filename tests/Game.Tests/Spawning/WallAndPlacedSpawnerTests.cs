/*
 * Drives spawn walls and individually placed spawners in a simulated crowd world and checks which
 * pawns appear, in what state, and when they are released to run. The helpers build spawners
 * inactive, fill their private fields and then activate them. A test then steps a host frame,
 * calls Play, and only after that starts a wall or enters a wake trigger. Time is stepped through
 * the host, so the waits are chosen against spawn intervals and climbing speed. Expected counts
 * are lower than the pawn numbers given, because a wall scales its number by 0.9 and truncates.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Game.Tests.Pawns;
using QuenLib;

namespace Game.Tests.Spawning;

/// <summary>Spawn walls in rows, placed sleeping and climbing zombies and stuck survivors, their wake triggers.</summary>
[Collection("Engine")]
public sealed class WallAndPlacedSpawnerTests : IDisposable
{
    private readonly CrowdWorld m_world = new(poolSize: 24);

    public void Dispose() => m_world.Dispose();

    private CrowdManager Crowd => m_world.Crowd;

    /// <summary>
    /// Builds a wall whose private fields are set while the object is inactive, so activation
    /// already sees the configured values. The width decides the number of spawn points: in these
    /// tests 2 gives nine, 1 gives five, 0.25 gives two and 0 gives one, which is one per quarter
    /// unit plus one.
    /// </summary>
    private static SpawnWall Wall(int pawnNumber, float width, bool shape = true, WayPoint? first = null)
    {
        var obj = new SceneObject("Wall");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 0f, 20f);
        obj.Transform.Rotation = MathX.Euler(0f, 180f, 0f); // facing back down the street
        var wall = obj.AddComponent<SpawnWall>();
        wall.Set("m_pawnNumber", pawnNumber).Set("m_spawnPointsWidth", width).Set("m_spawnWithShape", shape)
            .Set("m_spawnFrequency", 0.5f).Set("m_firstWayPoint", first);
        obj.SetActive(true);
        return wall;
    }

    private static WayPoint Waypoint(Vector3 position)
    {
        var obj = new SceneObject("Waypoint");
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        // As a trigger the box notices pawns without standing in their way.
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 3f, 2f);
        return obj.AddComponent<WayPoint>();
    }

    /// <summary>
    /// Subscribes before StartSpawn so that the first row is not missed. The handler stays attached
    /// after the return, so the returned list keeps growing if the caller steps more time.
    /// </summary>
    private List<int> RunRows(SpawnWall wall, float seconds)
    {
        var rows = new List<int>();
        wall.OnRowSpawned += rows.Add;
        wall.StartSpawn();
        m_world.Host.Seconds(seconds);
        return rows;
    }

    /// <summary>
    /// The margin is the number of points left empty at each end, so a row holds points minus twice
    /// the margin, capped by the zombies left. On nine points, margins of 3, 2 and 1 give rows of
    /// 3, 5 and 7; with margin 0 and two zombies left the row is 2. The first five cases are the
    /// counts a wall of twenty passes through.
    /// </summary>
    [Theory]
    [InlineData(20, 9, 3)]
    [InlineData(17, 9, 3)]
    [InlineData(14, 9, 2)]
    [InlineData(9, 9, 1)]
    [InlineData(2, 9, 0)]
    [InlineData(20, 5, 1)] // min(round(2.5) = 2, round(2.5) - 1 = 1)
    [InlineData(1, 1, 0)] // a one-point wall never reaches below its first point
    [InlineData(3, 2, 0)]
    public void TheRowMargin_ShrinksAsTheWallEmpties(int remaining, int points, int margin) =>
        Assert.Equal(margin, SpawnWall.RowMargin(remaining, 20, points, withShape: true, shapePower: 2f));

    [Fact]
    public void AWallOfTwentyOnNinePoints_ClimbsInRowsOfThreeThreeFiveSevenAndTwo_TheLastFromTheLeftEnd()
    {
        var wall = Wall(23, 2f); // 23 x 0.9 = 20.7: twenty
        // The points and the registration with the crowd are checked before Play, so they must
        // exist without the wall having been started.
        m_world.Host.Frame();
        Assert.Equal(9, wall.SpawnPoints.Count);
        // Nine points over a width of 2 put the first one a full unit left of the centre. The
        // offset is projected on the wall's own right because the wall is turned half round, which
        // makes its right the world's negative X.
        Assert.Equal(-1f, Vector3.Dot(wall.SpawnPoints[0].Position - wall.Transform.Position, wall.Transform.Right), 3);
        Assert.Contains(wall, Crowd.ZombieSpawners);
        Assert.True(Crowd.IsThereASpawnerRemaining());
        m_world.Play();

        // After 0.05 s just the first row is out, so its zombies are still deep below. The same
        // list is read again later, when the other rows have been added to it.
        var rows = RunRows(wall, 0.05f);
        Assert.Equal(20, wall.PawnNumber);
        var first = Crowd.GetPawnsInTeam(Team.ZOMBIE).ToList();
        Assert.All(first, p => Assert.Equal(SpawnType.CLIMB, p.SpawnType));
        Assert.All(first, p => Assert.True(p.Transform.Position.Y < -10f, "a wall zombie waits below the wall")); // 18 to 19.5 units
        m_world.Host.Seconds(4f);
        // The rows start with 20, 17, 14, 9 and 2 zombies left. At half a second apart they are
        // all out after about two seconds, well inside the wait.
        Assert.Equal(new[] { 3, 3, 5, 7, 2 }, rows);
        Assert.True(wall.HasSpawned());
        Assert.Equal(20, Crowd.GetPawnCountInTeam(Team.ZOMBIE));

        var right = wall.Transform.Right;
        // The last row began climbing latest, so its two zombies are the lowest. The half second
        // between rows is worth 1.5 units of climb, as much as the spread in starting depth, and
        // after 4 s even the first row is still on its way up.
        var last = Crowd.GetPawnsInTeam(Team.ZOMBIE).OrderBy(p => p.Transform.Position.Y).Take(2)
            .Select(p => Vector3.Dot(p.Transform.Position - wall.Transform.Position, right)).OrderBy(x => x).ToArray();
        // Points lie 0.25 apart, so the first two sit at -1 and -0.75; each range allows 0.16 to
        // either side.
        Assert.InRange(last[0], -1.16f, -0.84f); // the first two points, with their jitter
        Assert.InRange(last[1], -0.91f, -0.59f);
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void WallZombies_ClimbOverAtThreeUnitsASecond_ThenRunFromTheWallsWaypoint()
    {
        var target = Waypoint(new Vector3(0f, 0.5f, 0f));
        var wall = Wall(2, 0.25f, first: target); // two points; 2 x 0.9 = 1.8: one zombie
        m_world.Host.Frame();
        m_world.Play();
        wall.StartSpawn();
        m_world.Host.Frame();
        var zombie = Assert.Single(Crowd.GetPawnsInTeam(Team.ZOMBIE));
        // The collider stays off for the whole climb and is expected back on once the zombie is
        // over the wall.
        Assert.False(zombie.MainCollider!.Enabled);
        m_world.Host.Seconds(5.5f);
        Assert.Equal(SpawnType.CLIMB, zombie.SpawnType); // 18 units at 3 a second take 6 s or more
        // This makes 8 s in total. The deepest start, 19.5 units, takes 6.5 s at 3 units a second,
        // so the climb has ended whatever depth was drawn.
        m_world.Host.Seconds(2.5f);
        Assert.Equal(SpawnType.DEFAULT, zombie.SpawnType);
        Assert.True(zombie.MainCollider.Enabled);
        Assert.Same(target, zombie.TargetWayPoint);
        // A float as the third argument is a tolerance, here half a unit; an integer there would
        // mean decimal places.
        Assert.Equal(0f, zombie.Transform.Position.Y, 0.5f);
        Assert.Equal(Vector3.UnitY, zombie.ZombieClimbDirection);
    }

    [Fact]
    public void AWallWithoutTheShape_LetsOutFullRows_AndOneScaledToNothingReportsItselfDoneOnceStarted()
    {
        var full = Wall(15, 1f, shape: false); // 5 points; 15 x 0.9 = 13.5: thirteen
        var nothing = Wall(1, 1f); // 1 x 0.9 truncates to 0
        var never = Wall(5, 1f);
        m_world.Host.Frame();
        m_world.Play();

        // Without the shape there is no margin, so each row uses all five points until only three
        // zombies are left.
        Assert.Equal(new[] { 5, 5, 3 }, RunRows(full, 3f));
        nothing.StartSpawn();
        m_world.Host.Frame();
        // No row can ever finish this wall, so it has to count as done from the start call;
        // otherwise a level waiting for its spawners would never see the end of it.
        Assert.True(nothing.HasSpawned());
        // Zero output alone does not make a wall done: one that was not started is unfinished, and
        // the crowd still reports a spawner remaining.
        Assert.False(never.HasSpawned());
        Assert.True(Crowd.IsThereASpawnerRemaining());
    }

    [Fact]
    public void AOnePointWall_LetsItsZombiesOutOneByOne()
    {
        var wall = Wall(6, 0f);
        m_world.Host.Frame();
        Assert.Single(wall.SpawnPoints);
        m_world.Play();
        // One point means one zombie per row, so five rows half a second apart need about two
        // seconds of the four.
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, RunRows(wall, 4f)); // 6 x 0.9 = 5.4: five
        Assert.True(wall.HasSpawned());
        Assert.Empty(m_world.Host.Log.Errors);
    }

    /// <summary>
    /// Makes sure the save data has a pawn skin before the spawner is activated, keeping one that
    /// is already equipped, so several calls in a test share the same skin. As with the walls, the
    /// fields are set while the object is inactive.
    /// </summary>
    private IndividualSpawner Placed(IndividualSpawnType type, Vector3 position, WayPoint? waypoint = null)
    {
        var equipped = SingletonHelper.Get<SaveManager>()!.MainData.EquippedSkin;
        if (equipped.GetCurrentSkin(SkinCategory.PAWN_SKIN) == null)
        {
            equipped.EquipSkin(SkinCategory.PAWN_SKIN, m_world.Skin);
        }

        var obj = new SceneObject(type + " Spawner");
        obj.SetActive(false);
        obj.Transform.Position = position;
        var spawner = obj.AddComponent<IndividualSpawner>();
        spawner.Set("m_individualSpawnType", type).Set("m_overrideWayPoint", waypoint);
        obj.SetActive(true);
        return spawner;
    }

    [Fact]
    public void PlacedPawns_WaitWithTheirCollidersOff_AndTheWakeTriggerSendsSleepersAndClimbersOnTheirWay()
    {
        var target = Waypoint(new Vector3(0f, 0.5f, -10f));
        var stuck = Placed(IndividualSpawnType.NEUTRAL, new Vector3(-4f, 0f, 10f));
        var sleeper = Placed(IndividualSpawnType.SLEEPING, new Vector3(4f, 0f, 10f), target);
        var climber = Placed(IndividualSpawnType.CLIMBING, new Vector3(0f, 0f, 14f), target);
        var trigger = new SceneObject("Wake").AddComponent<ZombieWakeTrigger>();
        // The empty slot checks that the trigger passes over nulls. The stuck survivor is listed
        // too, and must come through the wake unchanged.
        trigger.m_pawnsToWakeUp = new IndividualSpawner?[] { sleeper, null, climber, stuck };
        m_world.Host.Frame();
        m_world.Play();

        Assert.Equal(Team.STUCK_SURVIVOR, stuck.InstancedPawn!.Team);
        Assert.Contains(stuck.InstancedPawn, Crowd.GetPawnsInTeam(Team.STUCK_SURVIVOR));
        foreach (var spawner in new[] { sleeper, climber })
        {
            var pawn = spawner.InstancedPawn!;
            Assert.Contains(pawn, Crowd.GetPawnsInTeam(Team.ZOMBIE));
            Assert.False(pawn.MainCollider!.Enabled);
            Assert.Equal(AnimationBlockType.SPAWNING, pawn.AnimationBlockType);
        }

        Assert.Equal(SpawnType.SLEEP, sleeper.InstancedPawn!.SpawnType);
        Assert.Equal(SpawnType.CLIMB, climber.InstancedPawn!.SpawnType);
        var below = climber.InstancedPawn.Transform.Position.Y;
        Assert.InRange(below, -9.01f, -7.49f); // 2.5 to 3 s of climbing at 3 units a second
        // The templates keep their own values: pools made from them later are ordinary zombies.
        Assert.Equal(SpawnType.DEFAULT, m_world.Skin.ZombieTemplate!.SpawnType);
        Assert.Equal(Team.ZOMBIE, m_world.Skin.ZombieTemplate.Team);
        Assert.Equal(Team.SURVIVOR, m_world.Skin.SurvivorTemplate!.Team);

        // Waiting before the trigger is used shows that the sleeper does not wake just because
        // time passes.
        m_world.Host.Seconds(3f);
        Assert.Equal(SpawnType.SLEEP, sleeper.InstancedPawn.SpawnType); // no survivor came

        // The survivor stands some 40 units from the spawners, so the wake must come from the
        // trigger and not from nearness. OnTriggerEnter is called directly, which spares the
        // trigger object a collider and the survivor a walk.
        var survivor = m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, -30f));
        trigger.OnTriggerEnter(survivor.MainCollider!);
        m_world.Host.Seconds(2f);
        Assert.Equal(SpawnType.DEFAULT, sleeper.InstancedPawn.SpawnType);
        Assert.True(sleeper.InstancedPawn.MainCollider!.Enabled);
        Assert.Same(target, sleeper.InstancedPawn.TargetWayPoint);
        Assert.Equal(SpawnType.CLIMB, climber.InstancedPawn.SpawnType);
        // Two seconds at 3 units a second is about 6 units, which from 7.5 to 9 below leaves the
        // climber short of the top.
        Assert.True(climber.InstancedPawn.Transform.Position.Y > below + 3f, "the climber rises");

        // With this wait the climber has had 4.5 s, or 13.5 units, more than its deepest start of
        // about 9.
        m_world.Host.Seconds(2.5f);
        Assert.Equal(SpawnType.DEFAULT, climber.InstancedPawn.SpawnType);
        Assert.Equal(0f, climber.InstancedPawn.Transform.Position.Y, 0.5f);
        Assert.Equal(Team.STUCK_SURVIVOR, stuck.InstancedPawn.Team);
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void WakingARagdoll_DoesNothing_AndATriggerWhosePawnIsGoneSkipsIt()
    {
        var sleeper = Placed(IndividualSpawnType.SLEEPING, new Vector3(4f, 0f, 10f));
        var gone = Placed(IndividualSpawnType.SLEEPING, new Vector3(-4f, 0f, 10f));
        var trigger = new SceneObject("Wake").AddComponent<ZombieWakeTrigger>();
        trigger.m_pawnsToWakeUp = new IndividualSpawner?[] { sleeper, gone };
        m_world.Host.Frame();
        m_world.Play();

        sleeper.InstancedPawn!.TakeDamage(1f, isHeadShot: false, updateMaterialOnDeath: true);
        Assert.True(sleeper.InstancedPawn.InRagdoll);
        EngineObject.Destroy(gone.InstancedPawn!.SceneObject);
        // The frame lets the destruction take effect before the trigger comes to the spawner whose
        // pawn is gone.
        m_world.Host.Frame();

        var survivor = m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, -30f));
        trigger.OnTriggerEnter(survivor.MainCollider!);
        m_world.Host.Seconds(1f);
        // A wake would have changed the type to DEFAULT, as in the test above, so SLEEP shows that
        // the ragdoll was left alone.
        Assert.Equal(SpawnType.SLEEP, sleeper.InstancedPawn.SpawnType);
        Assert.Empty(m_world.Host.Log.Errors);
    }
}
