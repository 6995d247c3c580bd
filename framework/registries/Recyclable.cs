using Engine;

namespace Korvalet;

/// <summary>
/// A pool of reusable <typeparamref name="T"/> (declare <c>class X : Recyclable&lt;X&gt;</c>). <see cref="Get"/>
/// hands out the most recently killed instance, or instantiates the resource template named like the type when
/// the pool is empty; <see cref="Kill"/> puts it back. Instances survive scene loads and are never destroyed by
/// the pool; it neither activates nor deactivates them, so subclasses show and hide themselves in
/// <see cref="OnWake"/> and <see cref="OnKill"/>.
/// </summary>
public abstract class Recyclable<T> : Neuron, IRecyclable
    where T : Recyclable<T>
{
    /// <summary>Killed instances, the most recently killed on top.</summary>
    private static readonly Stack<T> pool = new();

    /// <summary>Instances handed out and not killed.</summary>
    private static readonly HashSet<T> actives = new();

    /// <summary>The copy of <see cref="actives"/> the outermost <see cref="IterActives"/> walks.</summary>
    private static readonly List<T> tempActives = new();

    /// <summary>Walks of <see cref="IterActives"/> in progress.</summary>
    private static int walks;

    /// <summary>Handed out and not killed.</summary>
    private bool alive;

    static Recyclable()
    {
        StaticStateReset.Register(ResetStatics);
    }

    /// <summary>The component's transform.</summary>
    public virtual Transform transform => Transform;

    /// <summary>
    /// Hands out an instance: the top of the pool, or a new one from the resource template named like
    /// <typeparamref name="T"/> (its creation, spawn steps included, runs at once); then calls its
    /// <see cref="OnWake"/> with <paramref name="args"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The pool is empty and there is no usable template.</exception>
    public static T Get(params object[] args)
    {
        var instance = PopLive() ?? Create();
        var recyclable = (Recyclable<T>)instance;
        recyclable.alive = true;
        actives.Add(instance);
        recyclable.OnWake(args);
        return instance;
    }

    /// <summary>The handed-out instances, lazily; killing instances during the walk is safe.</summary>
    public static IEnumerable<T> IterActives()
    {
        var outermost = walks == 0;
        var snapshot = outermost ? tempActives : new List<T>(actives.Count);
        snapshot.Clear();
        foreach (var instance in actives)
        {
            snapshot.Add(instance);
        }

        walks++;
        try
        {
            for (var i = 0; i < snapshot.Count; i++)
            {
                yield return snapshot[i];
            }
        }
        finally
        {
            walks--;
            snapshot.Clear();
        }
    }

    /// <summary>The number of handed-out instances.</summary>
    public static int GetActiveCount() => actives.Count;

    public virtual bool IsActive() => alive;

    /// <summary>Returns this instance to the pool and calls <see cref="OnKill"/>; nothing when it is not handed out.</summary>
    public virtual void Kill()
    {
        if (!alive)
        {
            return;
        }

        alive = false;
        var self = (T)this;
        actives.Remove(self);
        pool.Push(self);
        OnKill();
    }

    /// <summary>Keeps the object across scene loads, then runs the spawn steps and registers stimuli.</summary>
    protected override void OnCreated()
    {
        (SceneObject.World ?? World.Require()).KeepAcrossLoads(SceneObject);
        base.OnCreated();
    }

    /// <summary>Called when handed out, with the arguments of <see cref="Get"/>.</summary>
    protected virtual void OnWake(object[] args)
    {
    }

    /// <summary>Called when killed.</summary>
    protected virtual void OnKill()
    {
    }

    /// <summary>The most recently killed instance that still exists, or none.</summary>
    private static T? PopLive()
    {
        while (pool.Count > 0)
        {
            var instance = pool.Pop();
            if (EngineObject.IsAlive(instance))
            {
                return instance;
            }
        }

        return null;
    }

    private static T Create()
    {
        var name = typeof(T).Name;
        var template = Assets.Resource<SceneObject>(name)
            ?? throw new InvalidOperationException($"{name}.Get: there is no resource template '{name}' to make one from");
        var obj = EngineObject.Instantiate(template);
        var instance = obj.GetComponent<T>();
        if (instance == null)
        {
            EngineObject.Destroy(obj);
            throw new InvalidOperationException($"{name}.Get: the resource template '{name}' has no {name} component");
        }

        return instance;
    }

    private static void ResetStatics()
    {
        pool.Clear();
        actives.Clear();
        tempActives.Clear();
        walks = 0;
    }
}
