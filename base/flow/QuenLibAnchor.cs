using Engine;

namespace QuenLib;

/// <summary>
/// Registers the base library's services on its own scene object as single instances when it is enabled,
/// before any other component (order -10000): itself, the timer manager, the frame-rate reporter and readout,
/// the save manager (which does not register itself) and the debug-drawing helper, each as none when the object
/// lacks it; last it initialises the gameplay core.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class QuenLibAnchor : Behaviour
{
    protected override void OnEnable()
    {
        SingletonHelper.InitSingleton(this, true);
        SingletonHelper.InitSingleton(GetComponent<TimerManager>(), true);
        SingletonHelper.InitSingleton(GetComponent<PerformanceReporter>(), true);
        SingletonHelper.InitSingleton(GetComponent<PerformanceDebugger>(), true);
        SingletonHelper.InitSingleton(GetComponent<SaveManager>(), true);
        SingletonHelper.InitSingleton(GetComponent<GizmosHelper>(), true);
        GetComponent<QGameplayCore>()?.InitGameplayCore();
    }
}
