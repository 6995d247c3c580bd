using Engine;

namespace QuenLib;

/// <summary>
/// One pool of <see cref="MasterPool"/>: for a growing pool <see cref="queue"/> holds the idle instances;
/// for a circular pool it holds all of them, head = next to hand out.
/// </summary>
public struct PoolObjectQueue
{
    public bool isCircularPool;
    public bool enabledAsDefault;
    public Transform? m_parent;
    public Queue<EngineObject> queue;
}
