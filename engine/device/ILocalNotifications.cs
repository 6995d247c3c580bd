namespace Engine.Device;

/// <summary>The platform's local notifications: channels, scheduling by integer id, cancelling.</summary>
public interface ILocalNotifications
{
    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>Notifications scheduled and not yet delivered (repeating ones stay), by fire time.</summary>
    IReadOnlyList<ScheduledNotification> Pending { get; }

    /// <summary>Registers or updates a channel.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Asks for the permission to post notifications; the callback gets the answer.</summary>
    void RequestPermission(Action<bool> callback);

    /// <summary>Schedules a notification on a registered channel and returns its id.</summary>
    int Schedule(NotificationRequest request);

    /// <summary>Cancels one notification; false when no pending one has that id.</summary>
    bool Cancel(int id);

    void CancelAll();
}
