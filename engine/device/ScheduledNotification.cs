namespace Engine.Device;

/// <summary>A pending notification: its id and request (the fire time moves on for repeating ones).</summary>
public sealed record ScheduledNotification(int Id, NotificationRequest Request);
