using Engine;
using QuenLib;

/// <summary>Holds the level's authored first waypoint; the latest one created is the single instance.</summary>
[ExecutionOrder(-11)]
public sealed class WayPointManager : Behaviour
{
    public WayPoint? FirstWayPoint;

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, true);
}
