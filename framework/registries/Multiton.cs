using Engine;

namespace Korvalet;

/// <summary>
/// A registry of every <typeparamref name="T"/> (declare <c>class X : Multiton&lt;X&gt;</c>): each instance is
/// registered at its setup spawn step and looked up by its object's name at the time of the lookup, in
/// registration order. A subclass that declares its own <c>OnSetup</c> must call this one, or its instances are
/// not registered. Destroyed instances are passed over by every lookup.
/// </summary>
public abstract class Multiton<T> : Neuron
    where T : Multiton<T>
{
    /// <summary>Every registered instance, in registration order.</summary>
    private static readonly InsertionOrderedSet<T> instances = new();

    static Multiton()
    {
        StaticStateReset.Register(instances.Clear);
    }

    /// <summary>The first instance named exactly <paramref name="name"/>; none for an absent, empty or blank name.</summary>
    public static T? Get(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        for (var i = 0; i < instances.Count; i++)
        {
            var instance = instances[i];
            if (EngineObject.IsAlive(instance) && instance.Name == name)
            {
                return instance;
            }
        }

        return null;
    }

    /// <summary>Every instance named exactly <paramref name="name"/>, lazily; empty for an absent, empty or blank name.</summary>
    public static IEnumerable<T> GetAll(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            yield break;
        }

        for (var i = 0; i < instances.Count; i++)
        {
            var instance = instances[i];
            if (EngineObject.IsAlive(instance) && instance.Name == name)
            {
                yield return instance;
            }
        }
    }

    /// <summary>
    /// The first instance whose name contains <paramref name="name"/> (an empty one matches every instance); for
    /// an absent name, the first instance.
    /// </summary>
    public static T? Search(string? name)
    {
        for (var i = 0; i < instances.Count; i++)
        {
            var instance = instances[i];
            if (EngineObject.IsAlive(instance) && Matches(instance, name))
            {
                return instance;
            }
        }

        return null;
    }

    /// <summary>Every instance whose name contains <paramref name="name"/>, lazily; every instance for an absent name.</summary>
    public static IEnumerable<T> SearchAll(string? name)
    {
        for (var i = 0; i < instances.Count; i++)
        {
            var instance = instances[i];
            if (EngineObject.IsAlive(instance) && Matches(instance, name))
            {
                yield return instance;
            }
        }
    }

    /// <summary>Registers this instance.</summary>
    protected virtual void OnSetup()
    {
        instances.Add((T)this);
    }

    private static bool Matches(T instance, string? name) =>
        name == null || instance.Name.Contains(name, StringComparison.Ordinal);
}
