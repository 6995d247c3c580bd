/*
 * Tests the daily free spin at two levels: the date arithmetic in BulletWheelUI, and the text the
 * home-screen button shows from it. For the button, WheelSession boots with tuning already
 * written, then a test sets the saved last spin and the session clock and runs frames so the label
 * refreshes. The label is found by its colon, so finding none means no countdown is shown.
 */
using System.Globalization;
using Engine;
using Game.Tests.Services;
using QuenLib;

namespace Game.Tests.Powers;

/// <summary>The daily free spin's schedule, and the home-screen button's countdown to it.</summary>
[Collection("Engine")]
public sealed class WheelScheduleTests
{
    /// <summary>
    /// A last spin before the tuned time gives that same day, and one at or after it gives the
    /// next: with 18:30 tuned, 18:29 leads to 18:30 today and 18:30 to tomorrow. The last row has
    /// no next day to move to, so the result is the largest DateTime instead of an overflow.
    /// </summary>
    [Theory]
    [InlineData("2024-03-10 12:00", 12, 0, "2024-03-11 12:00")]
    [InlineData("2024-03-10 11:59", 12, 0, "2024-03-10 12:00")]
    [InlineData("2024-03-10 12:01", 12, 0, "2024-03-11 12:00")]
    [InlineData("2024-03-10 18:29", 18, 30, "2024-03-10 18:30")]
    [InlineData("2024-03-10 18:30", 18, 30, "2024-03-11 18:30")]
    [InlineData("2024-12-31 23:59", 0, 0, "2025-01-01 00:00")]
    [InlineData("0001-01-01 00:00", 12, 0, "0001-01-01 12:00")]
    [InlineData("9999-12-31 13:00", 12, 0, "9999-12-31 23:59:59.9999999")]
    public void TheNextFreeSpin_IsTheTunedTimeOnTheLastSpinsDay_OrTheDayAfter(string last, int hour, int minute, string next) =>
        Assert.Equal(Date(next), BulletWheelUI.GetNextFreeSpinDate(Date(last), hour, minute));

    /// <summary>
    /// The spin is due only once its time has passed: at exactly 12:00:00 the span is zero, the
    /// label reads 00:00:00 and nothing is due; one second later the span is negative and the label
    /// is gone.
    /// </summary>
    [Theory]
    [InlineData("2024-03-10 09:00", "2024-03-10 09:00", "03:00:00", false)]
    [InlineData("2024-03-10 12:00", "2024-03-10 13:30", "22:30:00", false)]
    [InlineData("2024-03-10 12:00", "2024-03-11 11:59:59", "00:00:01", false)]
    [InlineData("2024-03-10 12:00", "2024-03-11 12:00", "00:00:00", false)]
    [InlineData("2024-03-10 12:00", "2024-03-11 12:00:01", null, true)]
    [InlineData("2024-03-10 23:00", "2024-03-14 08:00", null, true)]
    [InlineData("0001-01-01 00:00", "2024-03-10 09:00", null, true)]
    public void TheTimeUntilTheNextFreeSpin_CountsDownAcrossDays(string last, string now, string? countdown, bool due)
    {
        // Only the daily spin is switched on, so the expected values rest on the default time of
        // 12:00.
        using var wheel = new WheelSession("DailyWheelSpin=$true");
        wheel.Save.LastSpinDate = Date(last);

        // The countdown refreshes when the seconds change: a second before, then the time itself.
        wheel.Session.Now = Date(now).AddSeconds(-1);
        wheel.Host.Frames(2);
        wheel.Session.Now = Date(now);
        wheel.Host.Frames(2);

        var span = BulletWheelUI.GetTimeUntilNextFreeSpin(Date(now));
        Assert.Equal(due, BulletWheelUI.HasFreeSpin(Date(now)));
        Assert.Equal(due, span < TimeSpan.Zero);
        var timer = UiQuery.FindText(":");
        Assert.Equal(countdown, timer?.Value);
    }

    [Fact]
    public void TheCountdown_ShowsTheHoursComponent_AndRefreshesEachSecond()
    {
        // Whole days are dropped: 1 day 02:03:04 is shown as 02:03:04.
        Assert.Equal("02:03:04", WheelButton.FormatTimer(new TimeSpan(1, 2, 3, 4)));

        using var wheel = new WheelSession("DailyWheelSpin=$true;DailyWheelSpinHour=$10;DailyWheelSpinMinute=$15");
        wheel.Save.LastSpinDate = GameSession.Start;
        wheel.Session.Now = GameSession.Start.AddSeconds(1);
        wheel.Host.Frames(2);
        Assert.Equal("01:14:59", UiQuery.FindText(":")?.Value);

        // 61 seconds change both minutes and seconds: 01:14:59 less 00:01:01 is 01:13:58.
        wheel.Session.Now = wheel.Session.Now.AddSeconds(61);
        wheel.Host.Frames(2);
        Assert.Equal("01:13:58", UiQuery.FindText(":")?.Value);
    }

    /// <summary>
    /// A special power hides the button unless it is the permanent one, as in the last row, where
    /// FIRE is both current and permanent.
    /// </summary>
    [Theory]
    [InlineData(2, null, BulletType.RAYCAST, 0, true)]
    [InlineData(1, null, BulletType.RAYCAST, 0, false)]
    [InlineData(2, "PowerScenario=$0", BulletType.RAYCAST, 0, false)]
    [InlineData(2, "HidePowerWheel=$true", BulletType.RAYCAST, 0, false)]
    [InlineData(2, null, BulletType.LASER, 0, false)]
    [InlineData(2, null, BulletType.FIRE, (int)BulletType.FIRE, true)]
    public void TheWheelButton_ShowsFromTheTunedLevel_WithThePlainGunOrAPermanentPower(int level, string? tuning, BulletType power, int permanent, bool shown)
    {
        using var wheel = new WheelSession(tuning, savedLevel: level);
        wheel.Input.BulletType = power;
        wheel.Save.PermanentBulletType = permanent;
        var title = SingletonHelper.Get<TitleScreen>()!.UIView!;
        // Power and save were changed after boot, so the title view is hidden and shown again for
        // the button to take them into account.
        title.Hide(instant: true);
        title.Show(instant: true);
        wheel.Host.Frames(2);

        Assert.Equal(shown, UiQuery.FindText("WHEEL") != null);

        // The countdown is there only with the daily spin on.
        Assert.Null(UiQuery.FindText(":"));
    }

    /// <summary>
    /// Parses with the invariant culture so the rows read the same on any machine, and marks the
    /// result as local time, since the text carries no zone.
    /// </summary>
    private static DateTime Date(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Local);
}
