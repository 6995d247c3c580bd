using Engine;

namespace Korvalet;

/// <summary>
/// A single-instance component: constructing a <typeparamref name="T"/> makes it the instance (the newest
/// construction wins). A destroyed instance reads as none until a new one is constructed.
/// </summary>
public abstract class Singleton<T> : Neuron
    where T : Singleton<T>
{
    private static T? instance;
    private static bool resetRegistered;

    protected Singleton()
    {
        if (!resetRegistered)
        {
            resetRegistered = true;
            StaticStateReset.Register(static () => instance = null);
        }

        instance = (T)this;
    }

    /// <summary>The newest constructed <typeparamref name="T"/>; none before any exists or once it was destroyed.</summary>
    public static T? GetInstance() => EngineObject.IsAlive(instance) ? instance : null;
}
