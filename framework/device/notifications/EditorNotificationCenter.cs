using Engine;

namespace Korvalet.Internal.MobileNotifications.PlatformSpecific;

/// <summary>A back end that schedules nothing: permission is granted, every id is "dummy_notif".</summary>
public sealed class EditorNotificationCenter : INotificationCenter
{
    public const string DUMMY_ID = "dummy_notif";

    public void RequestAuthorization(NotificationCenter.OnAuthorizationResponse? callback)
    {
        Log.Info("[MOBILE NOTIFICATIONS] Requesting user authorization.");
        callback?.Invoke(true);
    }

    public string Register(Notification notification) => DUMMY_ID;

    public void Cancel(string scheduleID)
    {
    }

    public void CancelAll()
    {
    }
}
