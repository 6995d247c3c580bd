/// <summary>What must hold on a day for a notification message to be sent that day.</summary>
public enum NotificationRequirement
{
    NONE = 0,
    DAILY_SPIN = 1,
    INCOME = 2,
    CAN_BUY_LEGENDARY = 3,
    THREE_LEVEL_LEFT_UNTIL_SKIN = 4,
}
