using Engine;
using QuenLib;

/// <summary>
/// The spline the helicopter flies away along after a won level; its first point is moved to the helicopter
/// when it departs. Registered as the single instance when created, so a new level replaces the last one's.
/// </summary>
public sealed class EndGameCameraSpline : Behaviour
{
    public Spline? Spline { get; private set; }

    protected override void OnCreated()
    {
        Spline = GetComponent<Spline>();
        SingletonHelper.InitSingleton(this, true);
    }
}
