/*
 * Drives game events into active missions and reads the progress they record. A theory row names a
 * happening in words; Happen turns it into calls on the crowd, the game state, the inventory, the
 * upgrades or the obstacle callbacks, then runs a frame. Rows expecting 0 matter as much as the
 * others, since they pin down which events a kind must ignore. A second test covers what happens
 * past the goal and after collecting.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Missions;

/// <summary>Each kind of daily mission counts its own game event, and only while it is active.</summary>
[Collection("Engine")]
public sealed class MissionProgressTests
{
    /// <summary>
    /// The text in a row has to match a case in Happen exactly. Kills count during play but not in
    /// the lobby, and a level's bonus tag is matched whatever its case. Barrel and ball missions
    /// want the whole goal from one event: with a goal of 3, four kills give progress 3 and two
    /// kills give 0.
    /// </summary>
    [Theory]
    [InlineData(MissionType.KILL_ENEMY, 10, "kill 3 in play", 3)]
    [InlineData(MissionType.KILL_ENEMY, 10, "kill 3 in the lobby", 0)]
    [InlineData(MissionType.SAVE_CITIZEN, 10, "2 escapes", 2)]
    [InlineData(MissionType.FINISH_LEVEL, 10, "win", 1)]
    [InlineData(MissionType.FINISH_LEVEL, 10, "lose", 0)]
    [InlineData(MissionType.HELP_LOST_CITIZEN, 10, "help 2 stuck survivors", 2)]
    [InlineData(MissionType.SAVE_VIP, 10, "2 escapes on a level tagged bonus", 2)]
    [InlineData(MissionType.SAVE_VIP, 10, "2 escapes on a level tagged BONUS", 2)]
    [InlineData(MissionType.SAVE_VIP, 10, "2 escapes", 0)]
    [InlineData(MissionType.UPGRADE_CITIZEN, 3, "survivor upgrade", 1)]
    [InlineData(MissionType.UPGRADE_INCOME, 3, "income upgrade", 1)]
    [InlineData(MissionType.BARREL_KILL, 3, "barrel kills 4", 3)]
    [InlineData(MissionType.BARREL_KILL, 3, "barrel kills 2", 0)]
    [InlineData(MissionType.BALL_KILL, 3, "ball kills 3", 3)]
    [InlineData(MissionType.BALL_KILL, 3, "barrel kills 4", 0)]
    [InlineData(MissionType.BUY_GUN, 2, "gun bought", 1)]
    [InlineData(MissionType.BUY_PAWN_SKIN, 2, "pawn skin unlocked", 1)]
    [InlineData(MissionType.BUY_PAWN_SKIN, 2, "pawn skin unlocked, then its second copy", 1)]
    [InlineData(MissionType.BUY_PAWN_SKIN, 2, "pawn skin won with quantity 2", 0)]
    [InlineData(MissionType.BUY_GUN, 2, "gun that is not for sale", 0)]
    [InlineData(MissionType.BUY_GUN, 2, "reticle bought", 0)]
    [InlineData(MissionType.BUY_RETICLE, 2, "reticle bought", 1)]
    public void AMission_CountsItsOwnEvent(MissionType type, int goal, string happening, int expected)
    {
        using var scene = new MissionScene();
        // The list holds a single definition, so the other slots stay empty and no second mission
        // can pick up the event.
        scene.UseLists(MissionScene.List((type, goal, 100)));
        var mission = (MissionData)Assert.Single(scene.Save.ActiveMission);

        Happen(scene, happening);

        Assert.Equal(expected, mission.Progress);
        // Finished means progress at or above the goal: the barrel row with 3 of 3 is finished,
        // the one with 0 of 3 is not.
        Assert.Equal(expected >= goal, scene.Missions.GetMissionHandlerForData(mission)!.IsFinished());
    }

    [Fact]
    public void AMission_CountsPastItsGoalUntilCollected_AndNothingAfter()
    {
        using var scene = new MissionScene();
        scene.UseLists(MissionScene.List((MissionType.KILL_ENEMY, 2, 100), (MissionType.BARREL_KILL, 3, 100)));
        var kills = (MissionData)scene.Save.ActiveMission[0];
        var barrel = (MissionData)scene.Save.ActiveMission[1];

        Happen(scene, "kill 3 in play");
        // Three kills against a goal of 2 give 3, as kills are not capped at the goal while the
        // mission waits to be collected.
        Assert.Equal(3, kills.Progress);
        Assert.True(scene.Missions.HasFinishedQuestWaiting());

        scene.Missions.FinishQuest(kills);
        // The repeated call must do nothing; a second refill time would make the check for a
        // single one below fail.
        scene.Missions.FinishQuest(kills);
        Happen(scene, "kill 3 in play");
        // The blast of 5 shows that the mission still active keeps counting after its neighbour
        // was collected; it ends at its goal of 3.
        ExplosiveBarrel.OnBarrelExplode?.Invoke(5);

        Assert.Equal(3, kills.Progress);
        Assert.Null(scene.Missions.GetMissionHandlerForData(kills));
        Assert.Equal(3, barrel.Progress);
        Assert.Equal(new[] { barrel }, scene.Save.ActiveMission);
        Assert.Single(scene.Save.NextMissionTimes);
    }

    /// <summary>
    /// Plays out one named happening and ends with a frame, so that work done per frame has run
    /// before the caller reads the progress. An unknown name throws, so a mistyped row cannot pass
    /// as an event that counts nothing.
    /// </summary>
    private static void Happen(MissionScene scene, string happening)
    {
        var inventory = scene.Inventory;
        var gun = Assets.Load<SkinItem>("settings/shop/guns/GunSniper");
        // Taking a reticle the player does not hold yet makes the later add a real unlock, not a
        // second copy. The lookup runs for every happening, so the reticle shop must be loaded and
        // have one left.
        var reticle = ShopUIManager.Shops[(int)ShopType.RETICLE]!.ShopSettings!.ShopPage.SelectMany(p => p.Items).OfType<SkinItem>().First(i => !inventory.HasItem(i));
        switch (happening)
        {
            case "kill 3 in play":
                scene.Game.SetState(QEGameState.INGAME);
                // The game has to be in play before the kills, because the same kills in the lobby
                // count for nothing.
                scene.Host.Frame();
                Kill(scene, 3);
                break;
            case "kill 3 in the lobby":
                Kill(scene, 3);
                break;
            case "2 escapes":
                Escape(scene, 2);
                break;
            case "2 escapes on a level tagged bonus":
                TagLevel("bonus");
                Escape(scene, 2);
                break;
            case "2 escapes on a level tagged BONUS":
                TagLevel("BONUS");
                Escape(scene, 2);
                break;
            case "win":
            case "lose":
                scene.Game.SetState(QEGameState.INGAME);
                // The frame lets the level start before it ends; winning and losing then differ
                // only in the final state.
                scene.Host.Frame();
                scene.Game.SetState(happening == "win" ? QEGameState.VICTORY : QEGameState.GAMEOVER);
                scene.Host.Frame();
                break;
            case "help 2 stuck survivors":
                // Raised directly on the crowd, twice, for an expected progress of 2.
                scene.Crowd.RaiseNeutralHelped();
                scene.Crowd.RaiseNeutralHelped();
                break;
            case "survivor upgrade":
                UpgradeManager.Instance!.UpgradeCitizen(1);
                break;
            case "income upgrade":
                UpgradeManager.Instance!.UpgradePassiveIncome(1);
                break;
            case "barrel kills 4":
                ExplosiveBarrel.OnBarrelExplode?.Invoke(4);
                break;
            case "barrel kills 2":
                ExplosiveBarrel.OnBarrelExplode?.Invoke(2);
                break;
            case "ball kills 3":
                PawnKillerObstacle.OnBallImpact?.Invoke(3);
                break;
            case "gun bought":
                Assert.Equal(GInventory.EAddItemResult.VALID, inventory.AddItem(gun, 1));
                break;
            case "pawn skin unlocked, then its second copy":
                // The first copy is the one that counts. The second is still accepted as VALID but
                // leaves progress at 1.
                inventory.AddItem(Assets.Load<SkinItem>("settings/shop/pawns/PawnClown"), 1);
                Assert.Equal(GInventory.EAddItemResult.VALID, inventory.AddItem(Assets.Load<SkinItem>("settings/shop/pawns/PawnClown"), 1));
                break;
            case "pawn skin unlocked":
                Assert.Equal(GInventory.EAddItemResult.VALID, inventory.AddItem(Assets.Load<SkinItem>("settings/shop/pawns/PawnClown"), 1));
                break;
            case "pawn skin won with quantity 2":
                // A skin arriving with quantity 2 is accepted by the inventory, yet the mission
                // stays at 0.
                Assert.Equal(GInventory.EAddItemResult.VALID, inventory.AddItem(Assets.Load<SkinItem>("settings/shop/pawns/PawnClown"), 2));
                break;
            case "gun that is not for sale":
                // The flag must be set before the item is added, since the mission judges the item
                // when it arrives.
                gun.PreventBuy = true;
                inventory.AddItem(gun, 1);
                break;
            case "reticle bought":
                inventory.AddItem(reticle, 1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(happening), happening, null);
        }

        scene.Host.Frame();
    }

    /// <summary>
    /// Lets out one zombie and reports its removal count times, so three kills need one pawn.
    /// Whether they count depends on the game state the caller has set.
    /// </summary>
    private static void Kill(MissionScene scene, int count)
    {
        var zombie = scene.LetOut(Team.ZOMBIE);
        for (var i = 0; i < count; i++)
        {
            scene.Crowd.RemovePawnInTeam(zombie);
        }
    }

    /// <summary>
    /// Lets out three survivors and has the first count of them escape. With a count of 2, one
    /// survivor is still in the crowd afterwards; a count above 3 would run off the array.
    /// </summary>
    private static void Escape(MissionScene scene, int count)
    {
        var survivors = new[] { scene.LetOut(Team.SURVIVOR), scene.LetOut(Team.SURVIVOR), scene.LetOut(Team.SURVIVOR) };
        for (var i = 0; i < count; i++)
        {
            scene.Crowd.OnPawnEscaped(survivors[i]);
        }
    }

    /// <summary>
    /// Writes the tag straight into the current level's m_levelTag field, as authored data would. A
    /// level must be loaded, and the tag has to be set before the escapes, which are judged against
    /// it.
    /// </summary>
    private static void TagLevel(string tag)
    {
        var level = SingletonHelper.Get<LevelManager>()!.CurrentLevel!;
        AuthoredFields.Find(typeof(GameLevel), "m_levelTag")!.SetValue(level, tag);
    }
}
