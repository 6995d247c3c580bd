using Engine;
using QuenLib;

/// <summary>Where the end camera stands, detached, to watch the helicopter. Registered as the single instance when created, so a new level replaces the last one's.</summary>
public sealed class EndGameCameraPoint : Behaviour
{
    protected override void OnCreated() => SingletonHelper.InitSingleton(this, true);
}
