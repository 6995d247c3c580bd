namespace Engine.Device;

/// <summary>What to schedule: texts, icon resource ids, local fire time, optional repeat interval.</summary>
public sealed record NotificationRequest
{
    public string ChannelId { get; init; } = "default";

    public string Title { get; init; } = string.Empty;

    public string Text { get; init; } = string.Empty;

    public string SmallIcon { get; init; } = string.Empty;

    public string LargeIcon { get; init; } = string.Empty;

    /// <summary>Local date and time of the first firing.</summary>
    public DateTime FireTime { get; init; }

    /// <summary>Repeats this often after the first firing; null fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }

    /// <summary>Removed from the tray when tapped.</summary>
    public bool AutoCancel { get; init; } = true;
}
