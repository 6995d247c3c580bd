namespace QuenLib;

/// <summary>The clock a raw timer counts.</summary>
public enum RawTimerType
{
    SCALED = 0,
    UNSCALED = 1,
    FIXED = 2,
}
