using Engine;
using Korvalet.Internal.MobileNotifications;
using Korvalet.Internal.MobileNotifications.PlatformSpecific;

namespace Korvalet;

/// <summary>
/// Local notifications: ask for permission, schedule at a time or after a delay (optionally every day),
/// cancel one or all. Every call goes to one platform back end, created (and its channel registered) on the
/// first use in a run. The platform keeps the scheduled notifications; nothing is listed here.
/// </summary>
public static class NotificationCenter
{
    private static INotificationCenter? backEnd;

    public delegate void OnAuthorizationResponse(bool granted);

    /// <summary>The platform back end of this run.</summary>
    public static INotificationCenter notificationCenter => backEnd ??= new AndroidNotificationCenter();

    /// <summary>The callback runs once with the answer.</summary>
    public static void RequestAuthorization(OnAuthorizationResponse? callback) => notificationCenter.RequestAuthorization(callback);

    public static string Schedule(Notification notification) => notificationCenter.Register(notification);

    public static string Schedule(string title, string text, string androidSmallIconID, DateTime triggerAt, bool repeatEveryDay)
    {
        var notification = Build(title, text, androidSmallIconID, repeatEveryDay);
        notification.triggerAt = triggerAt;
        return Schedule(notification);
    }

    /// <summary>Fires at the local time now + <paramref name="triggerIn"/>.</summary>
    public static string Schedule(string title, string text, string androidSmallIconID, TimeSpan triggerIn, bool repeatEveryDay)
    {
        var notification = Build(title, text, androidSmallIconID, repeatEveryDay);
        notification.triggerIn = triggerIn;
        return Schedule(notification);
    }

    public static void Cancel(string scheduleID) => notificationCenter.Cancel(scheduleID);

    /// <summary>Cancels every notification the application scheduled.</summary>
    public static void CancelALl() => notificationCenter.CancelAll();

    private static Notification Build(string title, string text, string smallIcon, bool repeatEveryDay) =>
        new() { title = title, text = text, smallIcon = smallIcon, repeatEveryDay = repeatEveryDay };

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetStatics() => backEnd = null;
}
