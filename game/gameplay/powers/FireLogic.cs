using Engine;

/// <summary>The fire power: the laser's flame beam and shots, with the shot type FIRE set on its template.</summary>
public class FireLogic : LaserLogic
{
    /// <summary>Scaled seconds since the last fire-kill haptic, shared by every fire logic.</summary>
    public static float TimeSinceLastHaptic;

    protected override void Step()
    {
        base.Step();
        TimeSinceLastHaptic += Time.DeltaTime;
    }
}
