using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// A growing pool over one scene object template, held by its owner. Usable after <see cref="InitPool"/>,
/// no longer after <see cref="DestroyPool"/>.
/// </summary>
public sealed class Pool
{
    private readonly SceneObject? m_sourceObject;
    private readonly int m_size;
    private readonly bool m_enabledAsDefault;
    private Queue<SceneObject>? m_objectQueue;
    private List<SceneObject>? m_allObjectList;

    public Pool()
    {
    }

    public Pool(SceneObject sourceObject, int size, bool enabledAsDefault)
    {
        m_sourceObject = sourceObject;
        m_size = size;
        m_enabledAsDefault = enabledAsDefault;
    }

    /// <summary>Makes the instances; every instance the pool makes, also later on demand, is destroyed by <see cref="DestroyPool"/>.</summary>
    public void InitPool()
    {
        m_objectQueue = new Queue<SceneObject>(m_size);
        m_allObjectList = new List<SceneObject>(m_size);
        for (var i = 0; i < m_size; i++)
        {
            m_objectQueue.Enqueue(MakeInstance());
        }
    }

    /// <summary>An idle instance as it was left, or a new one when none is idle; destroyed instances are skipped.</summary>
    public SceneObject RetrieveObject()
    {
        var queue = Queue;
        return PoolQueues.DequeueUsable(queue) ?? MakeInstance();
    }

    public SceneObject SpawnObject(Vector3 position, Quaternion rotation)
    {
        var instance = RetrieveObject();
        instance.Transform.SetPositionAndRotation(position, rotation);
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Gives the instance its default active state and makes it idle again; a second return of an idle instance is ignored.</summary>
    public void ReturnObject(SceneObject instance)
    {
        var queue = Queue;
        if (!PoolQueues.IsUsable(instance) || queue.Contains(instance))
        {
            return;
        }

        instance.SetActive(m_enabledAsDefault);
        queue.Enqueue(instance);
    }

    /// <summary>Destroys every instance the pool made, also those handed out.</summary>
    public void DestroyPool()
    {
        if (m_allObjectList != null)
        {
            foreach (var instance in m_allObjectList)
            {
                EngineObject.Destroy(instance);
            }

            m_allObjectList.Clear();
        }

        m_objectQueue?.Clear();
        m_allObjectList = null;
        m_objectQueue = null;
    }

    private Queue<SceneObject> Queue => m_objectQueue ?? throw new InvalidOperationException("The pool is not initialised");

    private SceneObject MakeInstance()
    {
        var source = m_sourceObject ?? throw new InvalidOperationException("The pool has no source object");
        var instance = EngineObject.Instantiate(source);
        instance.SetActive(m_enabledAsDefault);
        m_allObjectList?.Add(instance);
        return instance;
    }
}
