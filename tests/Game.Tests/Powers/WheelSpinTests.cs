/*
 * Plays the wheel in a headless game: a WheelSession opens it, spins it and runs frames until it
 * rests, and the tests then read the save, the chosen power, the texts on screen and the played
 * sounds. Tuning strings given to the session switch the free-spin and no-repeat rules, and moving
 * the session's Now makes a daily spin due. Save fields are set before Open, because the tests
 * look at the offered button right after it. The restart test runs two hosts by hand on one data
 * folder, so it pins and releases the clock itself.
 */
using Engine;
using Engine.Sdk;
using Game.Tests.Services;
using QuenLib;

namespace Game.Tests.Powers;

/// <summary>The power wheel in the game scene: where it stops, what a spin grants, and which spin is offered.</summary>
[Collection("Engine")]
public sealed class WheelSpinTests
{
    /// <summary>
    /// Each sector spans 360.1 / count degrees. With six that is about 60.017, so 60 is still
    /// sector 0 and 60.05 is sector 1. A full 360 gives 5.998, which stays in the last sector
    /// instead of giving an index equal to the count.
    /// </summary>
    [Theory]
    [InlineData(0f, 6, 0)]
    [InlineData(59.9f, 6, 0)]
    [InlineData(60f, 6, 0)]
    [InlineData(60.05f, 6, 1)]
    [InlineData(180.1f, 6, 3)]
    [InlineData(359.99f, 6, 5)]
    [InlineData(360f, 6, 5)]
    [InlineData(360f, 1, 0)]
    public void Sectors_SplitTheTurnBy360Point1(float angle, int count, int sector) =>
        Assert.Equal(sector, BulletWheelUI.GetSector(angle, count));

    [Fact]
    public void AFreeFirstSpin_StopsWhereTheSpeedCurvePredicts_AndGrantsThatSectorsPowerForOneLevel()
    {
        using var wheel = new WheelSession();
        // A permanent power is saved first, so that the check for 0 after the spin shows a reset
        // and not an untouched field.
        wheel.Save.PermanentBulletType = (int)BulletType.FIRE;
        wheel.Open();
        Assert.True(wheel.Wheel.SceneObject.Transform.Find("Free Spin")!.SceneObject.ActiveSelf);

        wheel.Spin();

        // The stop animation turns the wheel by the prediction constant.
        var turned = MathX.Repeat(wheel.RestAngle - wheel.StopAngle, 360f);
        // Repeat wraps the difference into one turn, so a stop that crosses zero still compares:
        // from 300 to 20 is -280, which becomes 80.
        Assert.Equal(BulletWheelUI.ANGLE_TO_STOP, turned, 0.05f);
        Assert.Equal(wheel.Wheel.BulletTypes[wheel.RestSector], wheel.Input.BulletType);
        Assert.Equal(1, wheel.Input.RemainingLevelForBulletType);
        Assert.Equal(0, wheel.Save.PermanentBulletType);
        Assert.Equal(1, wheel.Save.WheelSpinAmount);
        Assert.Equal(wheel.Session.Now, wheel.Save.LastSpinDate);
        Assert.Equal(wheel.RestSector, wheel.Wheel.LastSector);

        // A tick once the wheel has turned more than 20 degrees forward since the last (at most one a frame), over several turns.
        var ticks = wheel.Host.PlayedSounds().Count(p => p.Group == "wheel_tick");
        // Forty ticks of more than 20 degrees mean over 800 degrees, so more than two turns. The
        // range is wide because the limit of one tick a frame ties the count to the frame steps as
        // well as to the angle.
        Assert.InRange(ticks, 40, 400);
        Assert.Single(wheel.Host.PlayedSounds(), p => p.Group == "wheel_start");
        Assert.Single(wheel.Host.PlayedSounds(), p => p.Group == "wheel_stop");

        // The end panel: the won power's panel and the play button, the wheel scaled away.
        wheel.Host.Seconds(1.8f);
        Assert.NotNull(UiQuery.FindText("PLAY"));
        Assert.NotNull(UiQuery.FindText("SPIN AGAIN"));
        Assert.Equal(0f, wheel.Wheel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ThePlayButton_HidesTheWheel_AndLaunchesTheLevelWithTheWonPower()
    {
        using var wheel = new WheelSession();
        wheel.Open();
        wheel.Spin();
        // Read before the level launches, so the last assertion shows that hiding the wheel and
        // starting play leave the won power in place.
        var won = wheel.Input.BulletType;
        wheel.Host.Seconds(2f);

        wheel.Play();

        Assert.Contains(BulletWheelUI.HIDE_EVENT, UiEvents.Sent);
        Assert.True(wheel.View.IsHidden);
        Assert.Equal(QEGameState.INGAME, wheel.Session.Game.State);
        Assert.Equal(won, wheel.Input.BulletType);
    }

    [Fact]
    public void AfterTheFirstSpin_TheSpinCostsAVideo_WhichLaunchesOnlyWhenWatched()
    {
        using var wheel = new WheelSession();
        wheel.Session.WaitForSdk();
        // One spin already counted uses up the free first spin; the daily spin is off without
        // tuning, so only the video remains.
        wheel.Save.WheelSpinAmount = 1;
        wheel.Open();
        Assert.Null(UiQuery.FindText("FREE SPIN"));

        wheel.Session.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Skipped);
        Assert.True(wheel.Host.TapText("SPIN"));
        wheel.Session.UntilAdEnds();
        // The extra second gives a launch time to show before the count and date are checked; a
        // skipped video must leave both as they were.
        wheel.Host.Seconds(1f);
        Assert.Equal(1, wheel.Save.WheelSpinAmount);
        Assert.Equal(DateTime.MinValue, wheel.Save.LastSpinDate);

        wheel.Session.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
        // The same button is tapped again, so a skipped video must also leave it usable.
        Assert.True(wheel.Host.TapText("SPIN"));
        wheel.Session.UntilAdEnds();
        wheel.UntilStopped();
        Assert.Equal(2, wheel.Save.WheelSpinAmount);
    }

    [Fact]
    public void TheSpinCountAndDate_SurviveARestart_SoTheFirstFreeSpinIsSpent()
    {
        var data = Directory.CreateTempSubdirectory("rampart-wheel-").FullName;
        // The clock is pinned so that the saved date can be compared exactly with Start after the
        // restart.
        Clock.Set(() => GameSession.Start);
        try
        {
            using (var first = new HeadlessHost(new HostOptions { DataPath = data }))
            {
                first.Boot();
                first.Frames(5);
                var wheel = SingletonHelper.Get<BulletWheelUI>()!;
                wheel.LaunchWheel();
                // The first host must have counted the spin before it quits, and the using block
                // disposes it before the second host opens the same folder.
                Assert.True(first.FramesUntil(() => SingletonHelper.Get<SaveManager>()!.MainData.WheelSpinAmount == 1, 900));
                first.Quit();
            }

            // Declared inside the try, so this host is disposed before the finally block deletes
            // the folder it uses.
            using var second = new HeadlessHost(new HostOptions { DataPath = data });
            second.Boot();
            second.Frames(5);
            var save = SingletonHelper.Get<SaveManager>()!.MainData;
            Assert.Equal(1, save.WheelSpinAmount);
            Assert.Equal(GameSession.Start, save.LastSpinDate);
            Assert.False(BulletWheelUI.IsFreeSpinOffered());
        }
        finally
        {
            // The clock setting is static and would outlast a failed assertion, so it is released
            // here for the tests that follow.
            Clock.Set(null);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A new save has no spin date, so the daily spin in the last row is due at once even after
    /// three spins. With no tuning, three spins leave only the paid button.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "FREE SPIN")]
    [InlineData(null, 3, "SPIN")]
    [InlineData("FirstSpinFree=$false", 0, "SPIN")]
    [InlineData("DailyWheelSpin=$true", 3, "FREE SPIN")]
    public void TheOfferedSpin_IsFreeForTheFirstSpinOrADueDailySpin(string? tuning, int spins, string offered)
    {
        using var wheel = new WheelSession(tuning);
        wheel.Save.WheelSpinAmount = spins;
        wheel.Open();

        // Checked both ways, so a row that expects SPIN also fails if the free button is shown
        // beside it.
        var free = UiQuery.FindText("FREE SPIN") != null;
        Assert.Equal(offered == "FREE SPIN", free);
        Assert.NotNull(UiQuery.FindText(offered));
    }

    [Fact]
    public void ADailySpin_IsFreeOnceADay_FromTheTunedTime()
    {
        using var wheel = new WheelSession("DailyWheelSpin=$true");
        // A count above zero rules out the free first spin, so a free button here can come only
        // from the daily rule.
        wheel.Save.WheelSpinAmount = 5;
        wheel.Open();
        wheel.Spin();
        wheel.View.Hide(instant: true);

        // Spun at 9:00: the next free spin is at 12:00 the same day.
        wheel.Session.Now = GameSession.Start.AddHours(2.9);
        wheel.Open();
        Assert.Null(UiQuery.FindText("FREE SPIN"));
        wheel.View.Hide(instant: true);

        // Due at 12:00: the free button is back at full size after the launch that shrank it away.
        wheel.Session.Now = GameSession.Start.AddHours(3).AddSeconds(1);
        wheel.Open();
        Assert.InRange(UiQuery.FindText("FREE SPIN")!.Value.ScreenRect.width, 100f, 540f);
        wheel.Spin();
        // Two spins on top of the five saved: 5 + 1 + 1 = 7.
        Assert.Equal(7, wheel.Save.WheelSpinAmount);
        Assert.Equal(wheel.Session.Now, wheel.Save.LastSpinDate);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ARespin_ReplacesThePower_AndKeepsOffTheLastSectorUnderItsSwitch(bool preventOnRespin, bool mustDiffer)
    {
        using var wheel = new WheelSession(preventOnRespin ? null : "PreventWheelSpinDuplicateOnRVRespin=$false");
        wheel.Session.WaitForSdk();
        wheel.Open();
        var differed = 0;
        for (var spin = 0; spin < 4; spin++)
        {
            if (spin == 0)
            {
                wheel.Spin();
            }
            else
            {
                wheel.Host.Seconds(2f);
                wheel.Session.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
                // Read before the tap, because the finished spin overwrites LastSector with the
                // new resting sector.
                var last = wheel.Wheel.LastSector;
                Assert.True(wheel.Host.TapText("SPIN AGAIN"));
                wheel.Session.UntilAdEnds();
                wheel.UntilStopped();
                Assert.True(wheel.Wheel.IsRespin);
                differed += wheel.RestSector != last ? 1 : 0;
                if (mustDiffer)
                {
                    Assert.NotEqual(last, wheel.RestSector);
                    // The predicted stop is also probed a little ahead and behind, so the wheel
                    // must keep a margin from the last sector and not merely rest just past its
                    // edge.
                    var probeAhead = BulletWheelUI.GetSector(MathX.Repeat(wheel.StopAngle + BulletWheelUI.ANGLE_TO_STOP + BulletWheelUI.PROBE_DEGREES, 360f), wheel.Wheel.SectorCount);
                    var probeBehind = BulletWheelUI.GetSector(MathX.Repeat(wheel.StopAngle + BulletWheelUI.ANGLE_TO_STOP - BulletWheelUI.PROBE_DEGREES, 360f), wheel.Wheel.SectorCount);
                    Assert.NotEqual(last, probeAhead);
                    Assert.NotEqual(last, probeBehind);
                }
            }

            Assert.Equal(wheel.Wheel.BulletTypes[wheel.RestSector], wheel.Input.BulletType);
        }

        Assert.Equal(4, wheel.Save.WheelSpinAmount);
        // The first spin has nothing to differ from, so at most three of the four count. With the
        // switch off a repeat is allowed but not required, hence the bound of 0.
        Assert.True(differed >= (mustDiffer ? 3 : 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLastSector_CountsAcrossShowingsOnlyUnderItsSwitch(bool prevent)
    {
        using var wheel = new WheelSession(prevent ? "PreventWheelSpinDuplicate=$true;FirstSpinFree=$false;DailyWheelSpin=$true" : "FirstSpinFree=$false;DailyWheelSpin=$true");
        for (var spin = 0; spin < 4; spin++)
        {
            wheel.Open();
            var last = wheel.Wheel.LastSector;
            // A negative LastSector means none is remembered. Without the switch every opening
            // starts that way; with it, only the first.
            Assert.Equal(prevent && spin > 0, last >= 0);

            // Each spin due again: a day later than the one before.
            wheel.Spin();
            if (prevent && spin > 0)
            {
                Assert.NotEqual(last, wheel.RestSector);
            }

            wheel.View.Hide(instant: true);
            wheel.Session.Now = wheel.Session.Now.AddDays(1);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void AWheelOfOneSectorOrNone_StillComesToRest(int sectors)
    {
        using var wheel = new WheelSession("PreventWheelSpinDuplicate=$true");
        // The sectors are replaced before Open, so the wheel is shown with one sector or none.
        wheel.SetAuthored("m_bulletType", sectors == 1 ? new[] { BulletType.BALLOON } : Array.Empty<BulletType>());
        wheel.Open();
        wheel.Spin();
        wheel.Host.Seconds(2f);

        // Spun again from the respin: the only sector is the last one, and the wheel stops on it all the same.
        wheel.Wheel.RespinWheel();
        if (sectors == 1)
        {
            wheel.UntilStopped();
            Assert.Equal(BulletType.BALLOON, wheel.Input.BulletType);
            Assert.Equal(2, wheel.Save.WheelSpinAmount);
        }
        else
        {
            // With no sectors the power stays RAYCAST, and the two spins together log the error
            // only once.
            wheel.Host.Seconds(8f);
            Assert.Equal(BulletType.RAYCAST, wheel.Input.BulletType);
            Assert.Single(wheel.Host.Log.Errors, e => e.Contains("has no sectors"));
        }

        wheel.Host.Seconds(2f);
        wheel.Play();
    }
}
