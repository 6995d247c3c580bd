using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace QuenLib;

/// <summary>
/// Static pools keyed by their source template (a scene object or a component). A growing pool hands out an
/// idle instance, making one more when none is idle, and takes instances back; a circular pool hands out the
/// instance handed out longest ago from a fixed ring and takes nothing back. Instances are marked as pooled;
/// only marked objects can be returned. Cleared for every new world (the instances are not destroyed).
/// </summary>
public static class MasterPool
{
    private static readonly Dictionary<EngineObject, PoolObjectQueue> m_objectQueues = new(ReferenceEqualityComparer.Instance);
    private static readonly ConditionalWeakTable<SceneObject, object> s_pooledMarks = new();
    private static readonly object s_mark = new();

    /// <summary>Creates <paramref name="quantity"/> instances of <paramref name="obj"/> once; a second registration changes nothing.</summary>
    public static void RegisterObject(EngineObject obj, bool isCircular, int quantity, Transform? parent = null, bool enabledAsDefault = false)
    {
        if (m_objectQueues.ContainsKey(obj))
        {
            return;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(quantity);
        var queue = new Queue<EngineObject>(quantity);
        for (var i = 0; i < quantity; i++)
        {
            queue.Enqueue(AddNewObject(obj, parent, enabledAsDefault));
        }

        m_objectQueues[obj] = new PoolObjectQueue
        {
            isCircularPool = isCircular,
            enabledAsDefault = enabledAsDefault,
            m_parent = parent,
            queue = queue,
        };
    }

    /// <summary>
    /// Takes an instance from <paramref name="obj"/>'s pool as it was left (neither moved nor activated).
    /// Instances destroyed by someone else are never handed out: a growing pool skips them, a circular pool
    /// replaces them in its ring.
    /// </summary>
    public static T RetrieveObject<T>(EngineObject obj)
        where T : class
    {
        var record = m_objectQueues[obj];
        var queue = record.queue;
        EngineObject instance;
        if (record.isCircularPool)
        {
            instance = queue.Dequeue();
            if (!PoolQueues.IsUsable(instance))
            {
                instance = AddNewObject(obj, record.m_parent, record.enabledAsDefault);
            }

            queue.Enqueue(instance);
        }
        else
        {
            instance = PoolQueues.DequeueUsable(queue) ?? AddNewObject(obj, record.m_parent, record.enabledAsDefault);
        }

        return (T)(object)instance;
    }

    /// <summary>Retrieves an instance, places it at the world pose and activates it.</summary>
    public static SceneObject SpawnObject(EngineObject obj, Vector3 position, Quaternion rotation)
    {
        var instance = ObjectOf(RetrieveObject<EngineObject>(obj));
        instance.Transform.SetPositionAndRotation(position, rotation);
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Component form of <see cref="SpawnObject(EngineObject, Vector3, Quaternion)"/>: returns the instance's component.</summary>
    public static T SpawnObject<T>(EngineObject obj, Vector3 position, Quaternion rotation)
        where T : Component
    {
        var instance = RetrieveObject<T>(obj);
        instance.Transform.SetPositionAndRotation(position, rotation);
        instance.SceneObject.SetActive(true);
        return instance;
    }

    /// <summary>
    /// Puts <paramref name="objToReturn"/> back into <paramref name="sourceObject"/>'s pool, deactivating it first
    /// when <paramref name="disableObject"/>. Objects not made by a pool are refused with a warning; returns for a
    /// template without a pool are ignored. An instance already idle is not queued twice, and a circular pool's
    /// ring keeps its size (its instances are only deactivated).
    /// </summary>
    public static void ReturnObject(EngineObject sourceObject, EngineObject objToReturn, bool disableObject)
    {
        if (!IsPooled(objToReturn))
        {
            Log.Warning("Trying to return an object to master pool but the object doesn't seems to originate from it");
            return;
        }

        if (!m_objectQueues.TryGetValue(sourceObject, out var record) || !PoolQueues.IsUsable(objToReturn))
        {
            return;
        }

        if (disableObject)
        {
            ObjectOf(objToReturn).SetActive(false);
        }

        if (record.isCircularPool)
        {
            return;
        }

        if (record.queue.Contains(objToReturn))
        {
            Log.Warning($"'{objToReturn.Name}' was returned to its pool twice; it is queued once");
            return;
        }

        record.queue.Enqueue(objToReturn);
    }

    /// <summary>Whether <paramref name="obj"/> has a pool (registered and not destroyed since).</summary>
    public static bool HasPool(EngineObject obj) => m_objectQueues.ContainsKey(obj);

    /// <summary>The pool's own queue (not a copy): the idle instances of a growing pool, the ring of a circular one.</summary>
    public static Queue<EngineObject> GetAllObjectsInPool<T>(T obj)
        where T : EngineObject => m_objectQueues[obj].queue;

    /// <summary>Destroys the instances the pool holds and forgets the pool; instances in use stay alive.</summary>
    public static void DestroyPool(EngineObject sourceObject)
    {
        if (!m_objectQueues.Remove(sourceObject, out var record))
        {
            return;
        }

        foreach (var instance in record.queue)
        {
            if (EngineObject.IsAlive(instance))
            {
                EngineObject.Destroy(ObjectOf(instance));
            }
        }

        record.queue.Clear();
    }

    /// <summary>Forgets every pool without destroying instances.</summary>
    [EngineStart(EngineStartPhase.Reset)]
    public static void Reset()
    {
        m_objectQueues.Clear();
    }

    private static EngineObject AddNewObject(EngineObject obj, Transform? parent, bool enabledAsDefault)
    {
        var liveParent = EngineObject.IsAlive(parent) ? parent : null;
        EngineObject clone = obj switch
        {
            SceneObject sceneObject => EngineObject.Instantiate(sceneObject, liveParent),
            Component component => EngineObject.Instantiate(component, liveParent),
            _ => throw new ArgumentException($"{obj.GetType().Name} cannot be pooled: only scene objects and components", nameof(obj)),
        };

        var cloneObject = ObjectOf(clone);
        cloneObject.SetActive(enabledAsDefault);
        s_pooledMarks.AddOrUpdate(cloneObject, s_mark);
        return clone;
    }

    /// <summary>Whether <paramref name="obj"/> (a scene object or a component on one) was made by a pool.</summary>
    public static bool IsPooled(EngineObject obj) =>
        obj is SceneObject or Component && s_pooledMarks.TryGetValue(ObjectOf(obj), out _);

    private static SceneObject ObjectOf(EngineObject obj) => obj switch
    {
        SceneObject sceneObject => sceneObject,
        Component component => component.SceneObject,
        _ => throw new ArgumentException($"{obj.GetType().Name} is not a scene object or component", nameof(obj)),
    };
}
