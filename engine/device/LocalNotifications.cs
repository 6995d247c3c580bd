/*
 * Gives static access to the notifications service of the current world, looked up through Device
 * at each call, so nothing is cached here. The Schedule overload with separate values packs them
 * into a NotificationRequest and leaves ChannelId at its own "default", so a channel with that id
 * has to be registered before it is called.
 */
namespace Engine.Device;

/// <summary>The current world's local notifications (<see cref="DeviceServices.Notifications"/>).</summary>
public static class LocalNotifications
{
    public static ILocalNotifications Device => DeviceServices.Current.Notifications;

    public static IReadOnlyList<NotificationChannel> Channels => Device.Channels;

    public static IReadOnlyList<ScheduledNotification> Pending => Device.Pending;

    public static void RegisterChannel(NotificationChannel channel) => Device.RegisterChannel(channel);

    public static void RequestPermission(Action<bool> callback) => Device.RequestPermission(callback);

    /// <summary>
    /// The channel comes from the request's ChannelId; keep the returned id, since Cancel takes it.
    /// </summary>
    public static int Schedule(NotificationRequest request) => Device.Schedule(request);

    /// <summary>Schedules on the channel "default".</summary>
    public static int Schedule(string title, string text, string smallIcon, string largeIcon, DateTime fireTime, TimeSpan? repeatInterval = null, bool autoCancel = true) =>
        Device.Schedule(new NotificationRequest
        {
            Title = title,
            Text = text,
            SmallIcon = smallIcon,
            LargeIcon = largeIcon,
            FireTime = fireTime,
            RepeatInterval = repeatInterval,
            AutoCancel = autoCancel,
        });

    public static bool Cancel(int id) => Device.Cancel(id);

    public static void CancelAll() => Device.CancelAll();
}
