/// <summary>A notification message: its text's localisation key, its chance weight and its condition.</summary>
public sealed record NotificationInfo(string Key, int Weight, NotificationRequirement Requirement = NotificationRequirement.NONE);
