/*
 * Holds process-wide static values of several types, spelt in mixed case; Reset puts each one back
 * to a fixed starting value.
 */
#pragma warning disable CA2211, SA1401 // Mirrors a generated remote-variables class: public static fields.

/// <summary>A stand-in remote-variables class with fields of every accepted type.</summary>
public static class KVB
{
    public static double aimassistradius;
    public static long BASESURVIVORNUMBER;
    public static bool enableblood;
    public static string DailyMissionCooldown = string.Empty;
    public static long TurnSpeed;
    public static string? DOSAGE_DEFAULTS;
    public static double ShotFrequency;
    public static string? DOSAGE_SETUP;

    /// <summary>
    /// Until this runs, the numbers are 0, enableblood is false and DailyMissionCooldown is empty.
    /// </summary>
    public static void Reset()
    {
        aimassistradius = 1.5;
        BASESURVIVORNUMBER = 99;
        enableblood = true;
        DailyMissionCooldown = "$\\$7|$8";
        TurnSpeed = 3;
        DOSAGE_DEFAULTS = null;
        ShotFrequency = 0.09;
        DOSAGE_SETUP = null;
    }
}
