/*
 * Runs spawn houses built in code inside a CrowdWorld and counts who comes out, and when. A test
 * creates its houses first, lets a frame pass so they register with the crowd, calls Play, which
 * fixes their counts, and only then StartSpawn or the trigger. Timings follow one pattern: the
 * door takes 1 s, then waves of up to one pawn per point follow at 0.8 to 1.2 times the frequency,
 * and HasSpawned turns true a wave after the last. The waits are chosen to fall between those
 * limits.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Game.Tests.Pawns;
using QuenLib;

namespace Game.Tests.Spawning;

/// <summary>Spawn houses over the crowd: counts fixed at each launch, waves in time, mini-bosses and boss-level bosses, the triggers.</summary>
[Collection("Engine")]
public sealed class SpawnHouseTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need other tuning or a fresh world for each case dispose
    /// this one and put their own in its place; Dispose then closes whichever is current.
    /// </summary>
    private CrowdWorld m_world = new(poolSize: 16);

    public void Dispose() => m_world.Dispose();

    private CrowdManager Crowd => m_world.Crowd;

    private SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    /// <summary>A house at the origin with its points in a row along X, started once the game is in play.</summary>
    internal static SpawnZone House(Team team, int pawnNumber, int points, float frequency = 2f, bool custom = false, int bosses = 0)
    {
        var house = new SceneObject(team + " House");
        house.SetActive(false);
        var list = new List<Transform>();
        for (var i = 0; i < points; i++)
        {
            var point = new SceneObject("Point " + i);
            point.Transform.SetParent(house.Transform, false);
            point.Transform.LocalPosition = new Vector3(i * 1.5f, 0f, 0f);
            list.Add(point.Transform);
        }

        var zone = house.AddComponent<SpawnZone>();
        zone.Set("m_team", team)
            .Set("m_pawnNumber", pawnNumber)
            .Set("m_spawnPoints", list)
            .Set("m_spawnFrequency", frequency)
            .Set("m_allowCustomCitizenNumber", custom)
            .Set("m_bossLevelBossToSpawn", bosses);
        house.SetActive(true);
        return zone;
    }

    private int Count(Team team) => Crowd.GetPawnCountInTeam(team);

    [Fact]
    public void ASurvivorHouse_LetsOutTheBasePlusTheUpgrade_OneWavePerFrequency_ThenReportsItDoneAWaveLater()
    {
        // Set before Play, which fixes the count: 5 + 3 = 8, two waves over the four points.
        Save.CitizenNumberUpgradeLevel = 3;
        var house = House(Team.SURVIVOR, 0, points: 4, frequency: 2f);
        m_world.Host.Frame();
        m_world.Play();
        Assert.Equal(8, house.PawnNumber);

        house.StartSpawn();
        m_world.Host.Seconds(0.9f);
        Assert.Equal(0, Count(Team.SURVIVOR)); // the door opens a second before the first wave
        m_world.Host.Seconds(0.2f);
        Assert.Equal(4, Count(Team.SURVIVOR));
        m_world.Host.Seconds(1.4f); // 2.5 s: the next wave waits at least 0.8 x 2 s
        Assert.Equal(4, Count(Team.SURVIVOR));
        m_world.Host.Seconds(1.0f); // 3.5 s: and at most 1.2 x 2 s
        Assert.Equal(8, Count(Team.SURVIVOR));
        Assert.False(house.HasSpawned());
        // 6 s in all. The second wave comes by 1 + 2.4 = 3.4 s and the house is done at most 2.4 s
        // later, at 5.8 s.
        m_world.Host.Seconds(2.5f);
        Assert.True(house.HasSpawned());
        Assert.Equal(8, Count(Team.SURVIVOR));
        Assert.All(Crowd.GetPawnsInTeam(Team.SURVIVOR), p => Assert.Same(m_world.Skin.SurvivorTemplate, p.OriginalTemplate));
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void ACustomSurvivorHouse_KeepsItsCount_ButItsTextShowsTheBasePlusTheUpgrade()
    {
        Save.CitizenNumberUpgradeLevel = 2;
        var house = House(Team.SURVIVOR, 3, points: 2, custom: true);
        var text = new SceneObject("Citizens").AddComponent<TextMesh>();
        house.Set("m_citizenText", text);
        m_world.Host.Frame();
        Assert.Equal("7", text.text);
        Assert.False(text.Enabled);

        m_world.Play();
        Assert.Equal(3, house.PawnNumber);
        house.StartSpawn();
        // Three pawns over two points make waves of 2 and 1, so the house is done by 1 + 2.4 + 2.4
        // = 5.8 s.
        m_world.Host.Seconds(6f);
        Assert.Equal(3, Count(Team.SURVIVOR));
        Assert.True(house.HasSpawned());
    }

    /// <summary>
    /// The multiplier is 0.9. Halves go to the even neighbour: 5 gives 4.5 and so 4, 15 gives 13.5
    /// and so 14, 25 gives 22.5 and so 22. A single pawn gives 0.9 and stays 1.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(7, 6)]
    [InlineData(10, 9)]
    [InlineData(15, 14)]
    [InlineData(25, 22)]
    [InlineData(1, 1)]
    public void AZombieHouse_ScalesItsCountByTheMultiplier_RoundingHalvesToEven(int authored, int scaled)
    {
        var house = House(Team.ZOMBIE, authored, points: 3, frequency: 0.5f);
        m_world.Host.Frame();
        Assert.Equal(1, Crowd.ZombieSpawnRoomCount);
        Assert.Contains(house, Crowd.ZombieSpawners);

        m_world.Play();
        Assert.Equal(scaled, house.PawnNumber);
        house.StartSpawn();
        // One second for the door, the longest gap of 1.2 x 0.5 = 0.6 s for each pawn, and one to
        // spare. Three come out per wave, so this is more than enough.
        m_world.Host.Seconds(1f + (scaled * 0.6f) + 1f);
        Assert.Equal(scaled, Count(Team.ZOMBIE));
        Assert.True(house.HasSpawned());
        Assert.False(Crowd.IsThereASpawnerRemaining());
    }

    [Fact]
    public void TheMultiplier_AppliesAgainAtEveryLaunch_ToWhatThePreviousOneLeft()
    {
        var house = House(Team.ZOMBIE, 10, points: 2);
        m_world.Host.Frame();
        m_world.Play();
        Assert.Equal(9, house.PawnNumber);
        // The scaled count has replaced the authored 10, so the next launch starts from 9.
        m_world.Game.SetState(QEGameState.LOBBY);
        m_world.Host.Frame();
        m_world.Play();
        Assert.Equal(8, house.PawnNumber); // 8.1
    }

    [Fact]
    public void AHouseWithNothingToLetOut_OpensNoDoor_AndNeverReportsItDone_AndOneWithoutPointsIgnoresTheStart()
    {
        var empty = House(Team.ZOMBIE, 0, points: 2);
        var pointless = House(Team.ZOMBIE, 5, points: 0);
        m_world.Host.Frame();
        m_world.Play();
        empty.StartSpawn();
        pointless.StartSpawn();
        m_world.Host.Seconds(5f);
        Assert.Equal(0, Count(Team.ZOMBIE));
        Assert.False(empty.HasSpawned());
        Assert.False(pointless.HasSpawned());
        // Neither house ever counts as finished, so the crowd goes on expecting spawns from them.
        Assert.True(Crowd.IsThereASpawnerRemaining());
    }

    [Fact]
    public void LeavingPlay_EndsTheWavesAtTheNextCheck_AndTheHouseThenReportsItDone()
    {
        var house = House(Team.ZOMBIE, 20, points: 2, frequency: 1f);
        m_world.Host.Frame();
        m_world.Play();
        house.StartSpawn();
        m_world.Host.Seconds(1.1f);
        Assert.Equal(2, Count(Team.ZOMBIE));
        m_world.Game.SetState(QEGameState.GAMEOVER);
        // 20 x 0.9 = 18 pawns are nine waves, and the eight still to come would need at least 8 x
        // 0.8 = 6.4 s. Being done within 4 s shows that they were cut off.
        m_world.Host.Seconds(4f);
        Assert.True(house.HasSpawned());
        Assert.Empty(m_world.Host.Log.Errors);
    }

    /// <summary>
    /// The r column is the random draw, which must fall below the chance. At level 10 the chance
    /// lies between 0.24 and 0.26 for one house, and sharing it between two halves it to between
    /// 0.124 and 0.126.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 1, 0, 0.24f, true)]
    [InlineData(true, 10, 1, 0, 0.26f, false)]
    [InlineData(true, 10, 2, 0, 0.124f, true)]
    [InlineData(true, 10, 2, 0, 0.126f, false)]
    [InlineData(true, 10, 0, 0, 0.24f, true)] // no house registered counts as one
    [InlineData(true, 10, 1, 1, 0f, false)] // a ladder in the level
    [InlineData(true, 3, 1, 0, 0f, false)] // the chance is 0 up to level 3
    [InlineData(true, 50, 1, 0, 0.39f, true)]
    [InlineData(false, 50, 1, 0, 0f, false)]
    public void TheMiniBossChance_IsTheTunedCurveSharedAmongTheZombieHouses(bool enabled, int level, int rooms, int ladders, float r, bool expected)
    {
        // Tuning is given when a world is built, so the one from the field is replaced. Without
        // tuning, mini-bosses are off.
        m_world.Dispose();
        m_world = new CrowdWorld(tuning: enabled ? "EnableMiniBosses=$true" : null);
        Assert.Equal(expected, SpawnZone.CanSpawnMiniBoss(r, Team.ZOMBIE, rooms, ladders, level));
        // Survivors get no mini-boss even on a draw of 0, the luckiest there is.
        Assert.False(SpawnZone.CanSpawnMiniBoss(0f, Team.SURVIVOR, rooms, ladders, level));
    }

    [Fact]
    public void ADrawnMiniBoss_ComesOutWhenTheRemainingCountMeetsItsIndex_AndTakesThePlaceOfFivePawns()
    {
        // Six seeds let the boss come at different places in the row. The house has a single
        // point, so pawns come out one at a time and the frame-by-frame list keeps their true
        // order.
        for (var run = 0; run < 6; run++)
        {
            m_world.Dispose();
            m_world = new CrowdWorld(poolSize: 8, tuning: "EnableMiniBosses=$true;MiniBossSpawnChance=$1.0");
            Rand.Reseed(100 + run);
            var house = House(Team.ZOMBIE, 7, points: 1, frequency: 0.2f); // 7 x 0.9 = 6.3: six pawns
            m_world.Host.Frame();
            m_world.Play();
            Assert.Equal(6, house.PawnNumber);
            var order = new List<Pawn>();
            house.StartSpawn();
            for (var i = 0; i < 200 && !house.HasSpawned(); i++)
            {
                m_world.Host.Frame();
                foreach (var pawn in Crowd.GetPawnsInTeam(Team.ZOMBIE))
                {
                    if (!order.Contains(pawn))
                    {
                        order.Add(pawn);
                    }
                }
            }

            Assert.True(house.HasSpawned());
            var bosses = order.FindAll(p => p.SizeIndex == 1);
            var boss = Assert.Single(bosses);
            // The boss came out when the remaining count k met its index: 6 - k pawns before it, then k - 5 after.
            var before = order.IndexOf(boss);
            // Example: with two pawns before the boss, k is 4; the boss uses up all four places
            // left and three come out in all. With none before it, k is 6, one place remains after
            // the boss, and two come out.
            var k = 6 - before;
            Assert.Equal(before + 1 + Math.Max(0, k - 5), order.Count);
            Assert.Equal(Pawn.BOSS_LAYER, boss.SceneObject.Layer);
        }
    }

    [Fact]
    public void InABossLevel_AHouseLetsOutItsBossesAtRandomPlaces_EachCountingOne_AndMoreBossesThanPawnsDoNotCrash()
    {
        // 7 x 0.9 = 6.3 gives six pawns, two of them bosses. 3 x 0.9 = 2.7 gives three, so of the
        // nine bosses asked for only three fit. A boss uses one place here, not five, which is why
        // the total stays at the scaled count.
        foreach (var (count, bosses, expectedBosses) in new[] { (7, 2, 2), (3, 9, 3) })
        {
            m_world.Dispose();
            m_world = new CrowdWorld(poolSize: 8);
            SetCurrentLevel(m_world.Levels, BossLevel());
            var house = House(Team.ZOMBIE, count, points: 2, frequency: 0.2f, bosses: bosses);
            m_world.Host.Frame();
            m_world.Play();
            var scaled = house.PawnNumber;
            house.StartSpawn();
            m_world.Host.Seconds(1f + scaled);
            Assert.True(house.HasSpawned());
            var zombies = Crowd.GetPawnsInTeam(Team.ZOMBIE);
            Assert.Equal(scaled, zombies.Count);
            Assert.Equal(Math.Min(expectedBosses, scaled), zombies.Count(p => p.SizeIndex == 1));
            Assert.Empty(m_world.Host.Log.Errors);
        }
    }

    /// <summary>
    /// The "boss" tag is what makes the houses treat the level as a boss level.
    /// </summary>
    private static GameLevel BossLevel()
    {
        var level = new global::Level();
        level.Set("m_levelTag", "boss");
        return level;
    }

    /// <summary>
    /// Goes through reflection because a test cannot assign CurrentLevel directly: the lookup also
    /// accepts a setter that is not public. It has to run before Play for the houses to see the
    /// level.
    /// </summary>
    internal static void SetCurrentLevel(LevelManager levels, GameLevel level) =>
        typeof(LevelManager).GetProperty(nameof(LevelManager.CurrentLevel))!.GetSetMethod(nonPublic: true)!.Invoke(levels, new object[] { level });

    [Fact]
    public void TheHouseTrigger_StartsItsHousesOnTheFirstSurvivorOnly()
    {
        var first = House(Team.ZOMBIE, 4, points: 2, frequency: 0.5f);
        var second = House(Team.ZOMBIE, 4, points: 2, frequency: 0.5f);
        var trigger = new SceneObject("Trigger").AddComponent<SpawnHouseTrigger>();
        // The empty entry in the middle checks that the trigger skips it and still starts the
        // house behind it.
        trigger.m_spawnZone = new SpawnZone?[] { first, null, second };
        m_world.Host.Frame();
        m_world.Play();

        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, -30f));
        trigger.OnTriggerEnter(zombie.MainCollider!);
        // A trigger collider on the survivor layer is a range and not a body, so it must not set
        // off the houses, and neither must a zombie.
        var range = new SceneObject("Range") { Layer = Pawn.SURVIVOR_LAYER }.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        trigger.OnTriggerEnter(range);
        Assert.False(trigger.Used);

        var survivor = m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 30f));
        trigger.OnTriggerEnter(survivor.MainCollider!);
        Assert.True(trigger.Used);
        m_world.Host.Seconds(1.1f);
        Assert.Equal(1 + 4, Count(Team.ZOMBIE)); // both houses' first waves and the test's zombie
        // A second entry changes nothing: the houses still end at four pawns each.
        trigger.OnTriggerEnter(survivor.MainCollider!);
        m_world.Host.Seconds(3f);
        Assert.Equal(1 + 8, Count(Team.ZOMBIE)); // 4 x 0.9 = 3.6: four per house
        Assert.True(first.HasSpawned() && second.HasSpawned());
    }

    [Fact]
    public void ATwoTeamHouse_FillsEveryPointEachWave_SurvivorsFirstThenZombies()
    {
        var house = new SceneObject("Two-Team House");
        house.SetActive(false);
        var points = new List<Transform>();
        for (var i = 0; i < 3; i++)
        {
            var point = new SceneObject("Point");
            point.Transform.SetParent(house.Transform, false);
            point.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            points.Add(point.Transform);
        }

        var zone = house.AddComponent<MultiSpawnZone>();
        // Five per team do not divide over three points. Since a wave fills every point, each team
        // ends up with 6.
        zone.Set("m_survivorNumber", 5).Set("m_zombieNumber", 5).Set("m_spawnFrequency", 1f).Set("m_timeBetweenTeamSpawn", 2f).Set("m_spawnPoints", points);
        house.SetActive(true);
        m_world.Host.Frame();
        m_world.Play();

        zone.StartSpawn();
        m_world.Host.Seconds(1.1f);
        Assert.Equal(3, Count(Team.SURVIVOR));
        // At 2.4 s both survivor waves are out, and the 2 s pause between the teams still holds
        // the zombies back.
        m_world.Host.Seconds(1.3f);
        Assert.Equal(6, Count(Team.SURVIVOR)); // 5 over 3 points: two full waves
        Assert.Equal(0, Count(Team.ZOMBIE));
        m_world.Host.Seconds(6f);
        // Survivors bitten on the way count as zombies too; the house's own are the zombie template's.
        Assert.Equal(6, Crowd.GetPawnsInTeam(Team.ZOMBIE).Count(p => p.OriginalTemplate == m_world.Skin.ZombieTemplate));
    }
}
