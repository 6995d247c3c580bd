/*
 * Checks how free mission slots are filled from the first list and then from the repeatable one. A
 * test builds a scene, usually swaps in its own short lists with UseLists, lets a frame fill the
 * due slots, and compares the save's active missions, refill times and MissionIndex. MissionIndex
 * counts definitions consumed, skipped ones included, so it shows how far the drawing has come.
 * Distinct goals serve as names for the definitions, which is why Goals is compared so often.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Missions;

/// <summary>Daily missions drawn from the two lists: order, skipped definitions and slots left empty.</summary>
[Collection("Engine")]
public sealed class MissionGenerationTests
{
    /// <summary>
    /// These can be given in the skip test, so goals 7, 8 and 9 show how many slots were left after
    /// the definition under test.
    /// </summary>
    private static readonly (MissionType, int, int)[] s_fillers =
    {
        (MissionType.KILL_ENEMY, 7, 70),
        (MissionType.KILL_ENEMY, 8, 80),
        (MissionType.KILL_ENEMY, 9, 90),
    };

    [Fact]
    public void TheAuthoredGame_GivesANewPlayerTheFirstThreeMissionsOfItsFirstList_WithoutErrors()
    {
        using var scene = new MissionScene();

        var first = Assets.Load<MissionList>("settings/missions/FirstMissions").MissionDefinitions;
        var active = scene.Save.ActiveMission.Cast<MissionData>().ToList();
        // The trailing 0 is the progress expected of a mission just given.
        Assert.Equal(first.Take(3).Select(d => (d.Type, d.Goal, d.Reward, 0)), active.Select(m => (m.MissionType, m.ProgressGoal, m.Reward, m.Progress)));
        Assert.Equal(3, scene.Save.MissionIndex);
        Assert.Empty(scene.Save.NextMissionTimes);
        Assert.Equal(active, scene.Missions.MissionHandlers.Select(h => h.MissionData));
        Assert.Empty(scene.Host.Log.Errors);
    }

    [Fact]
    public void ANewRecord_HasThreeRefillsDueNow_WhichTheFirstFrameFillsInListOrder()
    {
        using var scene = new MissionScene();
        var first = MissionScene.List((MissionType.KILL_ENEMY, 1, 10), (MissionType.FINISH_LEVEL, 2, 20), (MissionType.SAVE_CITIZEN, 3, 30), (MissionType.KILL_ENEMY, 4, 40));

        // Without the frame the new manager has scheduled its refills but not yet drawn anything,
        // so the state in between can be seen.
        scene.UseLists(first, frame: false);
        Assert.Equal(new[] { scene.Now, scene.Now, scene.Now }, scene.Save.NextMissionTimes);
        Assert.Empty(scene.Save.ActiveMission);

        scene.Host.Frame();
        Assert.Equal(new[] { 1, 2, 3 }, Goals(scene));
        Assert.Equal(new[] { MissionType.KILL_ENEMY, MissionType.FINISH_LEVEL, MissionType.SAVE_CITIZEN }, scene.Save.ActiveMission.Cast<MissionData>().Select(m => m.MissionType));
        Assert.Equal(3, scene.Save.MissionIndex);
        Assert.Empty(scene.Save.NextMissionTimes);
    }

    [Fact]
    public void OnceTheFirstListIsUsedUp_TheRepeatableListComesRoundAndRound()
    {
        // Seven rounds of collect and refill on top of the three opening missions: 3 + 7 = 10
        // definitions consumed.
        using var scene = new MissionScene();
        var first = MissionScene.List((MissionType.KILL_ENEMY, 1, 10), (MissionType.KILL_ENEMY, 2, 10), (MissionType.KILL_ENEMY, 3, 10), (MissionType.KILL_ENEMY, 4, 10));
        var repeatable = MissionScene.List((MissionType.KILL_ENEMY, 11, 10), (MissionType.KILL_ENEMY, 12, 10), (MissionType.KILL_ENEMY, 13, 10));
        scene.UseLists(first, repeatable);

        var drawn = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            scene.Collect();
            // A day is longer than the longest refill wait, so the freed slot is filled in this
            // frame, and the new mission goes to the end of the list.
            scene.Advance(TimeSpan.FromDays(1));
            drawn.Add(((MissionData)scene.Save.ActiveMission[^1]).ProgressGoal);
        }

        // The opening fill used goals 1 to 3, so the first draw is 4, the last of the first list.
        // After it the three repeatable definitions go round twice: 11, 12, 13, 11, 12, 13.
        Assert.Equal(new[] { 4, 11, 12, 13, 11, 12, 13 }, drawn);
        Assert.Equal(10, scene.Save.MissionIndex);
    }

    /// <summary>
    /// The pairs sit on either side of a limit. With one gun left to buy, a goal of 2 is out of
    /// reach and a goal of 1 is not; survivor level 10 leaves room for one upgrade and 11 for none;
    /// income level 18 leaves room for one but not two. A gunsNotHeld of -1 leaves the inventory as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(MissionType.BUY_GUN, 2, 0, 0, 1, false)]
    [InlineData(MissionType.BUY_GUN, 1, 0, 0, 1, true)]
    [InlineData(MissionType.UPGRADE_CITIZEN, 1, 11, 0, -1, false)]
    [InlineData(MissionType.UPGRADE_CITIZEN, 1, 10, 0, -1, true)]
    [InlineData(MissionType.UPGRADE_INCOME, 2, 0, 18, -1, false)]
    [InlineData(MissionType.UPGRADE_INCOME, 1, 0, 18, -1, true)]
    public void AMissionThatCannotBeDoneNow_IsSkipped_AndTheNextDefinitionIsTriedAtOnce(
        MissionType type, int goal, int citizenLevel, int incomeLevel, int gunsNotHeld, bool given)
    {
        using var scene = new MissionScene();
        var first = MissionScene.List(new[] { (type, goal, 100) }.Concat(s_fillers).ToArray());
        scene.UseLists(first, prepare: save =>
        {
            save.CitizenNumberUpgradeLevel = citizenLevel;
            save.PassiveIncomeUpgradeLevel = incomeLevel;
            if (gunsNotHeld >= 0)
            {
                var guns = ShopUIManager.Shops[(int)ShopType.GUN]!.ShopSettings!.ShopPage.SelectMany(p => p.Items).ToList();
                // Adding the shop's guns except the last gunsNotHeld leaves exactly that many
                // still to be bought.
                foreach (var gun in guns.Take(guns.Count - gunsNotHeld))
                {
                    save.Inventory.AddItem(gun, 1);
                }
            }
        });

        Assert.Equal(given ? new[] { goal, 7, 8 } : new[] { 7, 8, 9 }, Goals(scene));
        // A skipped definition is consumed as well: three slots then take four definitions.
        Assert.Equal(given ? 3 : 4, scene.Save.MissionIndex);
        Assert.Equal(given, scene.Save.ActiveMission.Cast<MissionData>().Any(m => m.MissionType == type));
    }

    [Fact]
    public void WhenNoDefinitionCanBeGiven_TheSlotsStayEmptyUntilTheNextStart()
    {
        using var scene = new MissionScene();
        // Fifty survivor upgrades are more than can be had, so neither list holds anything that
        // can be given.
        var impossible = Enumerable.Repeat((MissionType.UPGRADE_CITIZEN, 50, 100), 10).ToArray();
        var first = MissionScene.List(impossible);
        scene.UseLists(first, MissionScene.List(impossible));

        Assert.Empty(scene.Save.ActiveMission);
        Assert.Empty(scene.Save.NextMissionTimes);
        // Each of the three slots gives up after 500 definitions, which keeps the search finite.
        // No refill time is written for them, so even a day later nothing is tried again.
        Assert.Equal(3 * 500, scene.Save.MissionIndex);
        scene.Advance(TimeSpan.FromDays(1));
        Assert.Empty(scene.Save.NextMissionTimes);

        scene.Restart();
        Assert.Empty(scene.Save.ActiveMission);
        // The restart keeps the index at 1500 and searches for three slots once more, adding
        // another 1500.
        Assert.Equal(6 * 500, scene.Save.MissionIndex);
        Assert.Empty(scene.Host.Log.Errors);
    }

    [Fact]
    public void AFirstListUsedUpWithoutARepeatableList_LeavesTheThirdSlotEmpty()
    {
        using var scene = new MissionScene();
        scene.UseLists(MissionScene.List((MissionType.KILL_ENEMY, 1, 10), (MissionType.KILL_ENEMY, 2, 10)));

        Assert.Equal(new[] { 1, 2 }, Goals(scene));
        Assert.Empty(scene.Save.NextMissionTimes);
        // The empty repeatable list consumes nothing, so the index stops at the two missions
        // given.
        Assert.Equal(2, scene.Save.MissionIndex);
    }

    [Fact]
    public void AProgressReset_StartsTheMissionsAfresh_AndTheOldOnesStopCounting()
    {
        using var scene = new MissionScene();
        scene.UseLists(MissionScene.List((MissionType.BARREL_KILL, 3, 10), (MissionType.BARREL_KILL, 4, 10), (MissionType.BARREL_KILL, 5, 10), (MissionType.BARREL_KILL, 6, 10)));
        scene.Collect();
        // The first mission has just been collected, so this holds the two still running, with
        // goals 4 and 5. They are kept here to prove that their handlers no longer listen after
        // the reset.
        var old = scene.Save.ActiveMission.Cast<MissionData>().ToList();

        SingletonHelper.Get<SaveManager>()!.ResetData();
        scene.Host.Frame();
        // A blast of 10 reaches the goals 3, 4 and 5 at once, and such a mission then stands at
        // its goal, not at 10.
        ExplosiveBarrel.OnBarrelExplode?.Invoke(10);

        Assert.Equal(new[] { 3, 4, 5 }, Goals(scene));
        Assert.All(scene.Save.ActiveMission.Cast<MissionData>(), m => Assert.Equal(m.ProgressGoal, m.Progress));
        Assert.All(old, m => Assert.Equal(0, m.Progress));
        Assert.Equal(3, scene.Missions.MissionHandlers.Count);
    }

    [Fact]
    public void DailyMissionsSwitchedOff_GiveNoMission_AndHideTheHomeScreenButton()
    {
        using var scene = new MissionScene("EnableDailyMissions=$false");
        scene.Host.Frames(3);

        Assert.NotNull(MissionManager.Instance);
        Assert.Empty(scene.Save.ActiveMission);
        Assert.Empty(scene.Save.NextMissionTimes);
        // Inactive objects have to be included, or the hidden button would not be found.
        var button = scene.Host.World.FindObjectsOfType<MissionButton>(includeInactive: true).Single();
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Null(UiQuery.FindText("MISSIONS"));
    }

    private static int[] Goals(MissionScene scene) => scene.Save.ActiveMission.Cast<MissionData>().Select(m => m.ProgressGoal).ToArray();
}
