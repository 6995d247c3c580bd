/*
 * Checks NotificationCenter from scheduling to delivery and cancellation, reading the results from
 * the pending list, the service log and the error log. The clock is fixed at 20:30, so fire times
 * can be compared exactly; the repeat test replaces it with one it can move. Most tests run
 * without booting the host, since scheduling and cancelling work through static calls, and only
 * delivery needs running time. The last test uses the editor back end directly and expects no
 * service traffic.
 */
using System.Globalization;
using Engine;
using Engine.Device;
using Korvalet;
using Korvalet.Internal.MobileNotifications.PlatformSpecific;

namespace Framework.Tests.Device;

[Collection("Engine")]
public sealed class NotificationCenterTests : IDisposable
{
    private static readonly DateTime s_now = new(2025, 3, 10, 20, 30, 0);
    private readonly TestHost m_host = new();

    public NotificationCenterTests()
    {
        // Relative delays and triggerIn are computed from this clock, so a fixed time makes them
        // exact.
        Clock.Set(() => s_now);
    }

    public void Dispose()
    {
        // The clock is set through a static call and would outlive this instance, so the
        // replacement is taken out after each test.
        Clock.Set(null);
        m_host.Dispose();
    }

    [Fact]
    public void FirstUse_RegistersTheDefaultChannelOnce()
    {
        // Any first use triggers the registration, even a cancel with nothing scheduled; the
        // second call must not register again.
        NotificationCenter.CancelALl();
        NotificationCenter.CancelALl();

        var channel = Assert.Single(LocalNotifications.Channels);
        Assert.Equal(new NotificationChannel("default", "Default Channel", "Generic notifications", NotificationImportance.High), channel);
        // The numeric value is pinned besides the name, because reordering the enum would leave
        // the comparison above passing.
        Assert.Equal(4, (int)channel.Importance);
        Assert.Equal(1, ServiceLog.Current.Count("notifications", "RegisterChannel"));
    }

    [Fact]
    public void RequestAuthorization_AnswersTrueBeforeReturning_AndIgnoresNoCallback()
    {
        var answers = new List<bool>();

        NotificationCenter.RequestAuthorization(null);
        NotificationCenter.RequestAuthorization(answers.Add);

        // The list is read straight after the call, so a callback deferred to a later frame would
        // fail here. The null callback before it must not throw.
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void ScheduleWithADelay_IsAOneOffOnTheDefaultChannel_AndReturnsThePlatformIdAsText()
    {
        var first = NotificationCenter.Schedule("Come back", "The town needs you", "notif_small", TimeSpan.FromDays(2), false);
        var second = NotificationCenter.Schedule(new Notification { title = "t", subTitle = "ignored", text = "x", largeIcon = "big", triggerAt = s_now.AddHours(1) });

        var pending = LocalNotifications.Pending;
        Assert.Equal(2, pending.Count);
        // Pending is ordered by fire time, not by scheduling order: the second notification fires
        // in one hour and comes first, the first fires in two days and comes last.
        Assert.Equal(pending[0].Id.ToString(CultureInfo.InvariantCulture), second);
        Assert.Equal(pending[1].Id.ToString(CultureInfo.InvariantCulture), first);
        Assert.NotEqual(first, second);

        var request = pending[1].Request;
        Assert.Equal("default", request.ChannelId);
        Assert.Equal("Come back", request.Title);
        Assert.Equal("The town needs you", request.Text);
        Assert.Equal("notif_small", request.SmallIcon);
        // This Schedule overload takes no large icon, and the request then carries an empty
        // string, not null.
        Assert.Equal(string.Empty, request.LargeIcon);
        Assert.Equal(s_now.AddDays(2), request.FireTime);
        Assert.Null(request.RepeatInterval);
        Assert.True(request.AutoCancel);
        Assert.Equal("big", pending[0].Request.LargeIcon);
        // The subtitle has no counterpart in the platform request: it must turn up neither as
        // title nor as text.
        Assert.DoesNotContain(ServiceLog.Current.Of("notifications", "Schedule"), c => Equals(c["title"], "ignored") || Equals(c["text"], "ignored"));
    }

    [Fact]
    public void DailyRepeat_FiresAgainEvery24Hours()
    {
        var now = s_now;
        // The lambda captures the local variable, so assigning now later moves the clock without
        // another Set.
        Clock.Set(() => now);
        m_host.Boot();
        NotificationCenter.Schedule("Daily", "Gift", "notif_small", s_now.AddMinutes(1), true);
        Assert.Equal(TimeSpan.FromDays(1), Assert.Single(LocalNotifications.Pending).Request.RepeatInterval);

        now = s_now.AddMinutes(2);
        // Moving the clock delivers nothing by itself; the host has to run a little over a second
        // for due notifications to be noticed.
        m_host.Seconds(1.1f);
        now = s_now.AddDays(1).AddMinutes(2);
        m_host.Seconds(1.1f);

        var desktop = (DesktopLocalNotifications)LocalNotifications.Device;
        Assert.Equal(2, desktop.Delivered.Count);
        // Fire times advance by exactly 24 hours from the scheduled 20:31, not from the 20:32 at
        // which delivery was noticed, so the repeat does not drift. After two deliveries the next
        // one is due two days after the first.
        Assert.Equal(s_now.AddDays(1).AddMinutes(1), desktop.Delivered[1].Request.FireTime);
        Assert.Equal(s_now.AddDays(2).AddMinutes(1), Assert.Single(LocalNotifications.Pending).Request.FireTime);
    }

    [Fact]
    public void Cancel_WithAnIdFromSchedule_CancelsThatOne()
    {
        var keep = NotificationCenter.Schedule("a", "a", "notif_small", TimeSpan.FromHours(1), false);
        var drop = NotificationCenter.Schedule("b", "b", "notif_small", TimeSpan.FromHours(2), false);

        NotificationCenter.Cancel(drop);

        // The returned text is the platform id in invariant form, which is what Cancel parses back
        // to pick the notification.
        Assert.Equal(keep, Assert.Single(LocalNotifications.Pending).Id.ToString(CultureInfo.InvariantCulture));
        Assert.Empty(m_host.Log.Errors);
    }

    /// <summary>
    /// Covers text, trailing characters, a number above int.MaxValue (2,147,483,647) and an empty
    /// string. Each must end in one logged error without an exception, and the platform's Cancel
    /// must not be reached.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("12x")]
    [InlineData("99999999999")]
    [InlineData("")]
    public void Cancel_WithAnIdThatIsNotAnInt_LogsTheParseError_AndCancelsNothing(string id)
    {
        NotificationCenter.Schedule("a", "a", "notif_small", TimeSpan.FromHours(1), false);

        NotificationCenter.Cancel(id);

        Assert.Single(LocalNotifications.Pending);
        Assert.Equal(0, ServiceLog.Current.Count("notifications", "Cancel"));
        var error = Assert.Single(m_host.Log.Errors);
        Assert.Equal($"[MOBILE NOTIFICATIONS] Cannot parse notification ID \"{id}\" for cancellation : it is not an int.", error);
    }

    [Fact]
    public void CancelAll_RemovesEveryScheduledNotification_AndWithNoneDoesNothingVisible()
    {
        NotificationCenter.CancelALl();
        Assert.Empty(LocalNotifications.Pending);

        NotificationCenter.Schedule("a", "a", "notif_small", TimeSpan.FromHours(1), false);
        // One one-off and one repeating notification, so that both kinds are shown to be removed.
        NotificationCenter.Schedule("b", "b", "notif_small", TimeSpan.FromHours(2), true);
        NotificationCenter.CancelALl();

        Assert.Empty(LocalNotifications.Pending);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void TriggerIn_ReadsAndWritesRelativeToTheClock_AndTheTextFormNamesEveryField()
    {
        var notification = new Notification { title = "T", subTitle = "S", text = "X", smallIcon = "si", largeIcon = "li", repeatEveryDay = true };

        notification.triggerIn = TimeSpan.FromMinutes(90);

        // Writing triggerIn stores an absolute time, 20:30 plus 90 minutes = 22:00; reading it
        // subtracts the clock again, so the value would shrink as time passes.
        Assert.Equal(s_now.AddMinutes(90), notification.triggerAt);
        Assert.Equal(TimeSpan.FromMinutes(90), notification.triggerIn);
        // The text is compared literally, including the spelling "repeate", so a change to either
        // side must be made in both.
        Assert.Equal(
            $"Notification (title = \"T\", subtitle = \"S\", text = \"X\", small icon = \"si\", large icon = \"li\", trigger = {s_now.AddMinutes(90)}, repeate every day = True)",
            notification.ToString());
    }

    [Fact]
    public void EditorBackEnd_GrantsAndSchedulesNothing()
    {
        var editor = new EditorNotificationCenter();
        var answers = new List<bool>();

        editor.RequestAuthorization(answers.Add);

        Assert.Equal(new[] { true }, answers);
        Assert.True(m_host.Log.Contains("[MOBILE NOTIFICATIONS] Requesting user authorization."));
        // The editor back end answers with a fixed id, accepts it again in Cancel and leaves the
        // service log empty.
        Assert.Equal("dummy_notif", editor.Register(new Notification()));
        editor.Cancel("dummy_notif");
        Assert.Empty(ServiceLog.Current.Of("notifications"));
    }
}
