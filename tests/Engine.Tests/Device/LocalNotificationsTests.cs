/*
 * Tests scheduling, cancelling, delivery and storage of local notifications on the desktop. Start
 * boots a host on a data folder that belongs to the test, so disposing one host and starting
 * another plays the part of closing and reopening the application. Time comes from m_now through
 * Clock, and a test moves it by assigning the field. Dispose puts the clock back and removes the
 * folder.
 */
using Engine.Device;

namespace Engine.Tests.Device;

[Collection("Engine")]
public sealed class LocalNotificationsTests : IDisposable
{
    private static readonly NotificationChannel s_channel = new("default", "Default Channel", "Generic notifications", NotificationImportance.High);

    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, while all hosts
    /// started within one test share it.
    /// </summary>
    private readonly string m_dataPath = Path.Combine(Path.GetTempPath(), "rampart-notif-" + Guid.NewGuid().ToString("N"));
    private DateTime m_now = new(2025, 3, 10, 9, 0, 0, DateTimeKind.Local);

    public LocalNotificationsTests()
    {
        // The lambda reads the field on each call, so assigning m_now later moves the clock
        // without another Set.
        Clock.Set(() => m_now);
    }

    public void Dispose()
    {
        // The clock is static, so an override left in place would carry over into other tests.
        Clock.Set(null);
        // Directory.Delete throws when the folder is missing, hence the check.
        if (Directory.Exists(m_dataPath))
        {
            Directory.Delete(m_dataPath, recursive: true);
        }
    }

    /// <summary>
    /// The caller owns the host and disposes it before starting the next one on the same folder.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new HostOptions { DataPath = m_dataPath });
        host.Boot();
        return host;
    }

    [Fact]
    public void ScheduledNotificationsPersistAcrossRunsWithTheirIds()
    {
        int first, second;
        using (Start())
        {
            LocalNotifications.RegisterChannel(s_channel);
            first = LocalNotifications.Schedule("Rampart", "Your free spin is ready", "notif_small", string.Empty, m_now.AddDays(2));
            second = LocalNotifications.Schedule("Rampart", "Come back!", "notif_small", "big", m_now.AddDays(1), TimeSpan.FromDays(1), autoCancel: false);
        }

        using (Start())
        {
            // No channel is registered in this run, so the one found here was read back from
            // storage.
            Assert.Equal(s_channel, Assert.Single(LocalNotifications.Channels));
            var pending = LocalNotifications.Pending;
            // Pending is ordered by fire time, not by id: the second notification is due in one
            // day and the first in two.
            Assert.Equal(new[] { second, first }, pending.Select(n => n.Id));
            Assert.Equal("Come back!", pending[0].Request.Text);
            Assert.Equal("big", pending[0].Request.LargeIcon);
            Assert.Equal(TimeSpan.FromDays(1), pending[0].Request.RepeatInterval);
            Assert.False(pending[0].Request.AutoCancel);
            Assert.Equal(m_now.AddDays(2), pending[1].Request.FireTime);
            Assert.Null(pending[1].Request.RepeatInterval);

            var third = LocalNotifications.Schedule("Rampart", "x", "notif_small", string.Empty, m_now.AddHours(1));
            // Numbering continues after a restart, so a new notification cannot take the id of one
            // that is still pending.
            Assert.True(third > second);
        }
    }

    [Fact]
    public void CancelAndCancelAllArePersisted()
    {
        using (Start())
        {
            LocalNotifications.RegisterChannel(s_channel);
            var a = LocalNotifications.Schedule("Rampart", "a", "notif_small", string.Empty, m_now.AddDays(1));
            LocalNotifications.Schedule("Rampart", "b", "notif_small", string.Empty, m_now.AddDays(2));
            Assert.True(LocalNotifications.Cancel(a));
            // The id is already gone, so cancelling it again reports false instead of throwing.
            Assert.False(LocalNotifications.Cancel(a));
        }

        using (Start())
        {
            Assert.Equal("b", Assert.Single(LocalNotifications.Pending).Request.Text);
            LocalNotifications.CancelAll();
        }

        // A third run is needed to show that CancelAll reached the disk and did not only empty the
        // list in memory.
        using (Start())
        {
            Assert.Empty(LocalNotifications.Pending);
        }
    }

    [Fact]
    public void NotificationsThatCameDueWhileAwayAreLoggedAtStart()
    {
        using (Start())
        {
            LocalNotifications.RegisterChannel(s_channel);
            LocalNotifications.Schedule("Rampart", "once", "notif_small", string.Empty, m_now.AddHours(5));
            LocalNotifications.Schedule("Rampart", "daily", "notif_small", string.Empty, m_now.AddHours(1), TimeSpan.FromDays(1));
            LocalNotifications.Schedule("Rampart", "later", "notif_small", string.Empty, m_now.AddDays(9));
        }

        // Two days later it is 09:00 again: "once" (due 14:00 on the first day) has passed and
        // goes away, "daily" has passed and moves on, and "later" still has a week to go.
        m_now = m_now.AddDays(2);
        // Capturing must begin before Start, because the messages are logged while the host boots.
        using var log = new LogCapture();
        using var host = Start();

        Assert.True(log.Contains("(\"once\") came due", LogLevel.Info));
        Assert.True(log.Contains("(\"daily\") came due", LogLevel.Info));
        var pending = LocalNotifications.Pending;
        Assert.Equal(new[] { "daily", "later" }, pending.Select(n => n.Request.Text));
        // The repeat keeps its original time of day: first due at 10:00 on day one, it skips the
        // missed 10:00 of day two and lands on 10:00 of day three, one hour after the current
        // time.
        Assert.Equal(new DateTime(2025, 3, 12, 10, 0, 0), pending[0].Request.FireTime);
    }

    [Fact]
    public void DueNotificationsAreDeliveredWhileRunning()
    {
        using var host = Start();
        LocalNotifications.RegisterChannel(s_channel);
        LocalNotifications.Schedule("Rampart", "soon", "notif_small", string.Empty, m_now.AddMinutes(1));
        // Running frames does not move m_now, so the notification, due in a minute, must still be
        // pending after these two seconds.
        host.Seconds(2);
        Assert.Single(LocalNotifications.Pending);

        m_now = m_now.AddMinutes(2);
        // The clock has passed the due time, but delivery happens while frames run, so the host
        // has to run again.
        host.Seconds(2);

        Assert.Empty(LocalNotifications.Pending);
        Assert.Equal(1, ServiceLog.Current.Count("notifications", "Delivered"));
    }

    [Fact]
    public void MisuseIsRefusedAndPermissionIsAnswered()
    {
        using var host = Start();
        // No channel exists yet, and that is what gets this call refused; the line must stay ahead
        // of RegisterChannel.
        Assert.Throws<ArgumentException>(() => LocalNotifications.Schedule("t", "x", "i", string.Empty, m_now));
        LocalNotifications.RegisterChannel(s_channel);
        // With a channel in place, the zero repeat interval is the reason for the refusal.
        Assert.Throws<ArgumentOutOfRangeException>(() => LocalNotifications.Schedule("t", "x", "i", string.Empty, m_now, TimeSpan.Zero));

        var answers = new List<bool>();
        LocalNotifications.RequestPermission(answers.Add);
        ((DesktopLocalNotifications)LocalNotifications.Device).PermissionGranted = false;
        LocalNotifications.RequestPermission(answers.Add);
        // No frame has run, so both answers must have arrived during the calls themselves.
        Assert.Equal(new[] { true, false }, answers);
    }

    [Fact]
    public void AnUnreadableFileIsReportedAndKeptAside()
    {
        // No host has run yet to create the folder, and WriteAllText does not create one.
        Directory.CreateDirectory(m_dataPath);
        var path = Path.Combine(m_dataPath, DesktopLocalNotifications.FileName);
        File.WriteAllText(path, "{ not ours");

        using var log = new LogCapture();
        using (Start())
        {
            Assert.Empty(LocalNotifications.Pending);
            Assert.True(log.Contains(path, LogLevel.Error));
        }

        // Read after the host has closed, so neither the start nor the shutdown may lose the
        // unreadable content.
        Assert.Equal("{ not ours", File.ReadAllText(path + ".corrupt-1"));
    }
}
