using Engine;

namespace QuenLib;

/// <summary>
/// Registers the base library's services on its own scene object as single instances when it is enabled,
/// before any other component (order -10000). A service the object lacks is registered as none.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class QuenLibAnchor : Behaviour
{
    protected override void OnEnable()
    {
        SingletonHelper.InitSingleton(this, true);
        SingletonHelper.InitSingleton(GetComponent<TimerManager>(), true);
        SingletonHelper.InitSingleton(GetComponent<GizmosHelper>(), true);
    }
}
