namespace Engine.Device;

/// <summary>Importance of a notification channel (how intrusively its notifications show).</summary>
public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}
