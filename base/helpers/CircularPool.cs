using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// A fixed ring of instances of one scene object template that always hands out the one handed out longest
/// ago, in use or not. Usable after <see cref="InitPool"/>, no longer after <see cref="DestroyPool"/>.
/// </summary>
public sealed class CircularPool
{
    private readonly SceneObject? m_sourceObject;
    private readonly int m_size;
    private readonly Func<SceneObject> m_makeReplacement;
    private Queue<SceneObject>? m_objectQueue;
    private bool m_objectActive;

    public CircularPool()
    {
        m_makeReplacement = MakeInstance;
    }

    public CircularPool(SceneObject sourceObject, int size)
        : this()
    {
        m_sourceObject = sourceObject;
        m_size = size;
    }

    public void InitPool(bool objectActive)
    {
        m_objectActive = objectActive;
        m_objectQueue = new Queue<SceneObject>(m_size);
        for (var i = 0; i < m_size; i++)
        {
            m_objectQueue.Enqueue(MakeInstance());
        }
    }

    /// <summary>The next instance of the ring; one destroyed by someone else is replaced by a new one.</summary>
    public SceneObject RetrieveObject()
    {
        var ring = m_objectQueue ?? throw new InvalidOperationException("The pool is not initialised");
        return PoolQueues.Rotate(ring, m_makeReplacement);
    }

    public SceneObject SpawnObject(Vector3 position, Quaternion rotation)
    {
        var instance = RetrieveObject();
        instance.Transform.SetPositionAndRotation(position, rotation);
        instance.SetActive(true);
        return instance;
    }

    public void DestroyPool()
    {
        if (m_objectQueue != null)
        {
            foreach (var instance in m_objectQueue)
            {
                EngineObject.Destroy(instance);
            }

            m_objectQueue.Clear();
        }

        m_objectQueue = null;
    }

    private SceneObject MakeInstance()
    {
        var source = m_sourceObject ?? throw new InvalidOperationException("The pool has no source object");
        var instance = EngineObject.Instantiate(source);
        instance.SetActive(m_objectActive);
        return instance;
    }
}
