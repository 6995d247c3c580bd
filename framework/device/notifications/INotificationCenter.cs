namespace Korvalet.Internal.MobileNotifications;

/// <summary>A platform back end of <see cref="NotificationCenter"/>.</summary>
public interface INotificationCenter
{
    void RequestAuthorization(NotificationCenter.OnAuthorizationResponse? callback);

    /// <summary>Schedules the notification; returns the platform's id as text.</summary>
    string Register(Notification notification);

    void Cancel(string scheduleID);

    void CancelAll();
}
