using Engine;
using QuenLib;

/// <summary>Where the rig and the helicopter stand when the end camera takes over; the forward is the helicopter's heading. Registered as the single instance when created, so a new level replaces the last one's.</summary>
public sealed class EndGameHelicopterPoint : Behaviour
{
    protected override void OnCreated() => SingletonHelper.InitSingleton(this, true);
}
