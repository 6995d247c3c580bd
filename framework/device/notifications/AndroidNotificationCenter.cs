using System.Globalization;
using Engine;
using Engine.Device;

namespace Korvalet.Internal.MobileNotifications.PlatformSpecific;

/// <summary>
/// Notifications through the phone's local-notification service, all on one channel ("default", high
/// importance), registered at construction. Permission is not asked: the answer is always yes.
/// </summary>
public sealed class AndroidNotificationCenter : INotificationCenter
{
    public const string CHANNEL_ID = "default";

    public static readonly NotificationChannel channel = new(CHANNEL_ID, "Default Channel", "Generic notifications", NotificationImportance.High);

    private readonly ILocalNotifications notifications;

    /// <summary>The current world's notification service.</summary>
    public AndroidNotificationCenter()
        : this(LocalNotifications.Device)
    {
    }

    public AndroidNotificationCenter(ILocalNotifications notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        this.notifications = notifications;
        notifications.RegisterChannel(channel);
    }

    /// <summary>Answers true before returning; nothing without a callback.</summary>
    public void RequestAuthorization(NotificationCenter.OnAuthorizationResponse? callback) => callback?.Invoke(true);

    /// <summary>Auto-cancelled when tapped; repeats every day when asked. The subtitle is not used.</summary>
    public string Register(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var id = notifications.Schedule(new NotificationRequest
        {
            ChannelId = CHANNEL_ID,
            Title = notification.title ?? string.Empty,
            Text = notification.text ?? string.Empty,
            SmallIcon = notification.smallIcon ?? string.Empty,
            LargeIcon = notification.largeIcon ?? string.Empty,
            FireTime = notification.triggerAt,
            RepeatInterval = notification.repeatEveryDay ? TimeSpan.FromDays(1) : null,
            AutoCancel = true,
        });
        return id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Cancels the notification with that id; an id that is not a 32-bit integer is logged and nothing is cancelled.</summary>
    public void Cancel(string scheduleID)
    {
        if (!int.TryParse(scheduleID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[MOBILE NOTIFICATIONS] Cannot parse notification ID \"{0}\" for cancellation : it is not an int.", scheduleID));
            return;
        }

        notifications.Cancel(id);
    }

    public void CancelAll() => notifications.CancelAll();
}
