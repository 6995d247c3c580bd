/*
 * Drives the crowd through launches to check which skin and which difficulty a game ends up with.
 * The launch tests build a CrowdWorld, set up the save and then call Play, because difficulty,
 * pools and templates are settled at that moment; a return to LOBBY followed by Play makes the
 * next launch. The tests of the authored assets and of the preview need no crowd and boot a plain
 * TestHost. Managers are reached through static singletons, and the Engine collection keeps these
 * tests from running in parallel with other classes in it.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Game.Tests.Pawns;
using Game.Tests.Spawning;
using QuenLib;

namespace Game.Tests.Skins;

/// <summary>The authored skins, skin changes in and out of play, the bonus level's skin restored, and the auto-balance difficulty.</summary>
[Collection("Engine")]
public sealed class SkinAndDifficultyTests
{
    /// <summary>
    /// The full set of pawn skins the game ships, by asset path. The authored-skins test compares
    /// its length with PawnSkinList, so a new skin has to be added in both places.
    /// </summary>
    private static readonly string[] PawnSkins =
    {
        "settings/skins/DefaultPawn", "settings/shop/pawns/PawnNurse", "settings/shop/pawns/PawnFarmer",
        "settings/shop/pawns/PawnRunner", "settings/shop/pawns/PawnClown", "settings/shop/pawns/PawnWizard",
    };

    /// <summary>
    /// In a history 1 is a win and 0 a loss. One win gives the step of 0.2 and two losses give
    /// -0.4, but {1, 0} gives -0.1: the loss counts its full -0.2 and the older win only 0.1. Four
    /// wins reach 1, more than 4 x 0.2, and ten wins stay at 1. Results are compared to three
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1 }, 0.2f)]
    [InlineData(new byte[] { 1, 1, 1, 1 }, 1f)]
    [InlineData(new byte[] { 0, 0 }, -0.4f)]
    [InlineData(new byte[] { 1, 0 }, -0.1f)] // oldest first: a win, then a loss
    [InlineData(new byte[] { 0, 1 }, 0.1f)]
    [InlineData(new byte[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 1f)]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, -1f)]
    [InlineData(new byte[] { 1, 0, 1, 0, 1, 0, 1, 0, 1, 0 }, -0.0227f)]
    [InlineData(new byte[0], 0f)]
    public void TheDifficulty_WeighsRecentGamesMore_AndOlderGamesOfAStreakMore(byte[] history, float expected) =>
        Assert.Equal(expected, CrowdManager.ComputeDifficulty(history, 0.2f, 4), 3);

    /// <summary>
    /// The saved level counts from 0, so 1 is the second level and 2 is the start level 3. The two
    /// saved losses give the same -0.4 as in the test above. In the last row the simulated 3.0
    /// comes out as 1, and it does so even at saved level 1, where the history is not yet used.
    /// </summary>
    [Theory]
    [InlineData(null, 5, 0f)] // auto-balance is off by default
    [InlineData("EnableAutoBalance=$true", 5, -0.4f)]
    [InlineData("EnableAutoBalance=$true", 1, 0f)] // level 2 is before the start level 3
    [InlineData("EnableAutoBalance=$true", 2, -0.4f)]
    [InlineData("EnableAutoBalance=$true;EnableAutoBalanceSimulation=$true;AutoBalanceSimulationValue=$3.0", 1, 1f)]
    public void EachLaunch_ComputesTheDifficultyFromTheSavedHistory_AndItScalesTheZombiesSpeed(string? tuning, int level, float expected)
    {
        using var world = new CrowdWorld(tuning: tuning);
        var save = SingletonHelper.Get<SaveManager>()!.MainData;
        // Level and history must be in the save before Play, since the launch computes
        // LevelDifficulty from them.
        save.Level = level;
        save.GameStatusHistory.AddRange(new byte[] { 0, 0 });
        world.Play();

        Assert.Equal(expected, world.Crowd.LevelDifficulty, 3);
        var zombie = world.Spawn(Team.ZOMBIE, Vector3.Zero);
        // The expected speed is the product of two tuned curves, one read at the level and one at
        // the difficulty. Reading them here keeps the test valid when their values are retuned.
        var factor = Korvalet.Dosage.SpeedFactorZombieOverLevel.GetValue(level) * Korvalet.Dosage.AutoBalanceZombieSpeedFactor.GetValue(expected);
        Assert.Equal(factor, zombie.SpeedFactor, 3);
    }

    [Fact]
    public void FinishedLevels_AreRecordedFromTheStartLevelOn_AndTheHistoryKeepsTheLatestTen()
    {
        using var world = new CrowdWorld();
        var save = SingletonHelper.Get<SaveManager>()!.MainData;
        save.Level = 1;
        world.Play();
        world.Game.SetState(QEGameState.GAMEOVER);
        Assert.Empty(save.GameStatusHistory); // level 2 is before the start level

        // Saved level 4 is past the start level, so from here on each finished game is recorded.
        save.Level = 4;
        for (var i = 0; i < 11; i++)
        {
            world.Game.SetState(QEGameState.LOBBY);
            world.Play();
            // Only the first of the eleven games is lost. Ten entries that are all 1 therefore
            // prove that the oldest one was dropped; had the newest been refused instead, the 0
            // would still be there.
            world.Game.SetState(i == 0 ? QEGameState.GAMEOVER : QEGameState.VICTORY);
        }

        Assert.Equal(10, save.GameStatusHistory.Count);
        Assert.All(save.GameStatusHistory, b => Assert.Equal(1, b)); // the first game over was dropped
    }

    [Fact]
    public void TheAuthoredSkins_AreOfTheirKinds_AndEachPawnSkinNamesItsTemplatesAndThreeMaterials()
    {
        using var host = new TestHost();
        host.Boot();
        var defaults = Assets.Load<SkinSettings>("settings/SkinSettings");
        // The position in DefaultSkins is the category's number, and the casts below look skins up
        // that way, so reordering the asset's array would hand out a skin of the wrong kind.
        for (var i = 0; i < defaults.DefaultSkins.Length; i++)
        {
            var skin = defaults.DefaultSkins[i]!;
            Assert.Equal((SkinCategory)i, skin.Category);
            Assert.Equal(skin.Category == SkinCategory.PAWN_SKIN ? 2 : 1, skin.MaxQuantity);
        }

        Assert.IsType<RSkinItem>(defaults.DefaultSkins[(int)SkinCategory.PAWN_SKIN]);
        Assert.IsType<HelicoSkins>(defaults.DefaultSkins[(int)SkinCategory.HELICO]);
        Assert.IsType<ReticleSkin>(defaults.DefaultSkins[(int)SkinCategory.RETICLE]);
        Assert.Same(defaults.DefaultSkins[(int)SkinCategory.PAWN_SKIN], SingletonHelper.Get<GameSettings>()!.DefaultSkin);
        Assert.All(Assets.Load<ShopSettings>("settings/shop/HelicoShopSettings").ShopPage.SelectMany(p => p.Items), i => Assert.IsType<HelicoSkins>(i));
        Assert.All(Assets.Load<ShopSettings>("settings/shop/ReticleShopSettings").ShopPage.SelectMany(p => p.Items), i => Assert.IsType<ReticleSkin>(i));

        var list = Assets.Load<RSkinList>("settings/skins/PawnSkinList");
        // The equal count here and the Contains in the loop together tie the list to exactly the
        // paths above.
        Assert.Equal(PawnSkins.Length, list.Count);
        var kinds = new HashSet<SkinConversionType>();
        foreach (var path in PawnSkins)
        {
            var skin = Assets.Load<RSkinItem>(path);
            Assert.Contains(skin, list.Skins);
            Assert.Equal(SkinCategory.PAWN_SKIN, skin.Category);
            Assert.Equal(Team.SURVIVOR, skin.SurvivorTemplate!.Team);
            Assert.Equal(Team.ZOMBIE, skin.ZombieTemplate!.Team);
            Assert.Equal(3, skin.PawnMaterials.Length);
            Assert.NotNull(skin.DeadPawnMaterial);
            Assert.NotNull(skin.PopupPreviewObject);
            kinds.Add(skin.SkinConverionType);
        }

        // Both conversion kinds have to occur among the pawn skins. Order sorts the set by enum
        // value, since a HashSet promises no order of its own.
        Assert.Equal(new[] { SkinConversionType.COLOR, SkinConversionType.REPLACE }, kinds.Order());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void ASkinChangeInPlay_ChangesTheLookAtOnce_ButThePawnsComeFromTheOldPoolsUntilTheNextLaunch()
    {
        using var world = new CrowdWorld(poolSize: 8);
        var save = SingletonHelper.Get<SaveManager>()!.MainData;
        var nurse = Assets.Load<RSkinItem>("settings/shop/pawns/PawnNurse");
        // The nurse's templates get their pools up front, because the replaced sleeper and the
        // pawns of the second launch are made from them.
        MasterPool.RegisterObject(nurse.SurvivorTemplate!, false, 8);
        MasterPool.RegisterObject(nurse.ZombieTemplate!, false, 8);
        save.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, world.Skin);
        var sleeperSpawner = new SceneObject("Sleeper");
        // The object stays inactive until its spawn type is set, so the spawner starts up as a
        // SLEEPING one.
        sleeperSpawner.SetActive(false);
        sleeperSpawner.Transform.Position = new Vector3(10f, 0f, 40f);
        sleeperSpawner.AddComponent<IndividualSpawner>().Set("m_individualSpawnType", IndividualSpawnType.SLEEPING);
        sleeperSpawner.SetActive(true);
        var house = SpawnHouseTests.House(Team.SURVIVOR, 0, points: 2, frequency: 0.5f);
        world.Host.Frame();
        world.Play();
        var oldSleeper = sleeperSpawner.GetComponent<IndividualSpawner>()!.InstancedPawn!;
        Assert.Same(world.Skin.ZombieTemplate, oldSleeper.OriginalTemplate);
        // This survivor of the old skin is kept out on purpose until after the second launch, to
        // see what becomes of it when its pool is gone.
        var early = world.Spawn(Team.SURVIVOR, new Vector3(-20f, 0f, 0f));

        // No frame passes between this call and the next checks: the current skin and the placed
        // zombie change within EquipSkin, while the crowd's template stays that of the launch.
        save.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, nurse);
        Assert.Same(nurse, world.Crowd.GetCurrentSkin());
        Assert.Same(world.Skin.SurvivorTemplate, world.Crowd.GetTemplateForTeam(Team.SURVIVOR));
        // The placed zombie is replaced, and the destroyed one is no longer counted among the zombies.
        var newSleeper = sleeperSpawner.GetComponent<IndividualSpawner>()!.InstancedPawn!;
        Assert.Same(nurse.ZombieTemplate, newSleeper.OriginalTemplate);
        world.Host.Frame();
        Assert.DoesNotContain(oldSleeper, world.Crowd.GetPawnsInTeam(Team.ZOMBIE));
        Assert.Contains(newSleeper, world.Crowd.GetPawnsInTeam(Team.ZOMBIE));

        house.StartSpawn();
        // The door takes 1 s and the next wave at least 0.8 x 0.5 = 0.4 s more, so at 1.1 s just
        // one wave is out: one survivor at each of the two points.
        world.Host.Seconds(1.1f);
        var letOut = world.Crowd.GetPawnsInTeam(Team.SURVIVOR).Where(p => p != early).ToList();
        Assert.Equal(2, letOut.Count);
        // The split in one pawn: its body comes from the old skin's template, its material from
        // the new skin.
        Assert.All(letOut, p => Assert.Same(world.Skin.SurvivorTemplate, p.OriginalTemplate));
        Assert.All(letOut, p => Assert.Same(nurse.GetPawnMaterial(Team.SURVIVOR), p.SkinMaterial));
        var turned = letOut[0].UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);
        Assert.Same(nurse.GetPawnMaterial(Team.ZOMBIE), turned.SkinMaterial);

        // Passing through the lobby and launching again is what moves the crowd over to the
        // nurse's templates.
        world.Game.SetState(QEGameState.LOBBY);
        world.Host.Frame();
        world.Play();
        Assert.Same(nurse.SurvivorTemplate, world.Crowd.GetTemplateForTeam(Team.SURVIVOR));
        // A pawn of the old skin still out when the pools were swapped is destroyed, not handed out again.
        early.Unspawn();
        world.Host.Frame();
        Assert.True(early.IsDestroyed);
        Assert.DoesNotContain(early, MasterPool.GetAllObjectsInPool(nurse.SurvivorTemplate!));
        Assert.Same(nurse.SurvivorTemplate, world.Spawn(Team.SURVIVOR, new Vector3(20f, 0f, 0f)).OriginalTemplate);
        Assert.Empty(world.Host.Log.Errors);
    }

    [Fact]
    public void TheLobby_RestoresTheSkinABonusLevelReplaced_UnlessAnAlternativeLevelLoadsNext()
    {
        using var world = new CrowdWorld();
        var save = SingletonHelper.Get<SaveManager>()!.MainData;
        var clown = Assets.Load<RSkinItem>("settings/shop/pawns/PawnClown");
        save.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, clown);
        // The state a bonus level leaves behind: its own skin is worn, and the player's skin waits
        // in LastEquippedSkin.
        save.LastEquippedSkin = world.Skin;
        world.Play();
        world.Levels.ShouldLoadAlternativeLevel = true;
        world.Game.SetState(QEGameState.LOBBY);
        world.Host.Frames(2);
        // With an alternative level up next the clown must stay on, even after the two frames that
        // are enough for the restore further down.
        Assert.Same(clown, save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));

        world.Levels.ShouldLoadAlternativeLevel = false;
        world.Play();
        world.Game.SetState(QEGameState.LOBBY);
        Assert.Same(clown, save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN)); // a frame later
        world.Host.Frames(2);
        Assert.Same(world.Skin, save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        // Cleared once restored, so a later visit to the lobby has nothing to put back over a skin
        // chosen since.
        Assert.Null(save.LastEquippedSkin);
        Assert.Same(world.Skin, world.Crowd.GetCurrentSkin());
    }

    [Fact]
    public void TheColourTest_PutsTheTunedColoursOnTheDefaultSkinsSharedMaterials()
    {
        using var world = new CrowdWorld();
        world.Managers.AddComponent<MaterialABTest>();
        world.Host.Frame();
        // The colours are read from the skin and not from a pawn, because they are written into
        // the materials that its pawns share.
        var skin = world.Skin;
        Assert.Equal(Korvalet.Dosage.SurvivorColor.GetValue(), skin.GetPawnMaterial(Team.SURVIVOR)!.Color);
        Assert.Equal(Korvalet.Dosage.ZombieColor.GetValue(), skin.GetPawnMaterial(Team.ZOMBIE)!.Color);
        Assert.Equal(Korvalet.Dosage.NeutralColor.GetValue(), skin.GetPawnMaterial(Team.STUCK_SURVIVOR)!.Color);
        Assert.Equal(Korvalet.Dosage.ZombieColor.GetValue(), skin.DissolveMaterial!.Color);
        // The dissolve material takes two tuned colours: the zombie's as its main colour, and the
        // dead one under BURNT_COLOR.
        Assert.Equal(Korvalet.Dosage.DeadColor.GetValue(), skin.DissolveMaterial.GetColor(MaterialABTest.BURNT_COLOR));
        Assert.Equal(Korvalet.Dosage.DeadColor.GetValue(), skin.DeadPawnMaterial!.Color);
    }

    [Fact]
    public void UnderAReplaceSkin_ATurnedSurvivorIsReplacedByAZombieOfTheSkinsZombieTemplate_WhereItStood()
    {
        using var world = new CrowdWorld(poolSize: 4);
        var clown = Assets.Load<RSkinItem>("settings/shop/pawns/PawnClown");
        // Both clown pools are registered before Play, which makes the clown's templates the
        // crowd's own for this launch.
        MasterPool.RegisterObject(clown.SurvivorTemplate!, false, 4);
        MasterPool.RegisterObject(clown.ZombieTemplate!, false, 4);
        SingletonHelper.Get<SaveManager>()!.MainData.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, clown);
        world.Play();
        Assert.Same(clown.ZombieTemplate, world.Crowd.GetTemplateForTeam(Team.ZOMBIE));
        var survivors = world.SpawnRow(Team.SURVIVOR, 2);

        // UpdateTeam returns the pawn to go on with. Under this skin that is another object, and
        // the survivor it was called on goes back to its pool, so a caller that keeps the old
        // reference holds an inactive pawn.
        var zombie = survivors[0].UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);

        Assert.NotSame(survivors[0], zombie);
        Assert.Same(clown.ZombieTemplate, zombie.OriginalTemplate);
        Assert.Equal(Team.ZOMBIE, zombie.Team);
        Assert.Equal(survivors[0].Transform.Position, zombie.Transform.Position);
        Assert.Same(clown.GetPawnMaterial(Team.ZOMBIE), zombie.SkinMaterial);
        Assert.Contains(zombie, world.Crowd.GetPawnsInTeam(Team.ZOMBIE));
        Assert.DoesNotContain(survivors[0], world.Crowd.GetPawnsInTeam(Team.SURVIVOR));
        Assert.False(survivors[0].SceneObject.ActiveSelf); // back in its pool
        // Turning a survivor swaps pawns without counting as a kill.
        Assert.Equal(0, world.Crowd.KilledZombie);
    }

    [Fact]
    public void ASkinPreview_PosesItsModelOnItsClip_AndHoldsIt()
    {
        using var host = new TestHost();
        host.Boot("scenes/Game");
        var model = new SceneObject("Preview");
        // The model is built while inactive, so the preview finds its rig, animator and clip name
        // in place when it starts.
        model.SetActive(false);
        var rigObject = new SceneObject("Rig");
        rigObject.Transform.SetParent(model.Transform, false);
        var animator = rigObject.AddComponent<Animator>();
        var rig = rigObject.AddComponent<HumanoidRig>();
        rig.animator = animator;
        model.AddComponent<RSkinPreview>().clip = "cheer";
        model.SetActive(true);
        host.Frames(3);

        Assert.Equal("cheer", rig.clip);
        // The pose is held by a clip speed of 0, with the animator switched off so that it does
        // not move the rig.
        Assert.Equal(0f, rig.clipSpeed);
        Assert.False(animator.Enabled);
        Assert.True(model.GetComponent<RSkinPreview>()!.IsInitialized);
    }
}

