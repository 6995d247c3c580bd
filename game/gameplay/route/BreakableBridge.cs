using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// A bridge that gives way under a crowd of zombies: it lists the zombies touching it (solid contacts, or its
/// trigger volume for crowd-driven pawns), and a shot while more than ten are on it drops them all dead with a
/// time-scale dip. Zombies that left, died, turned or went back to their pool no longer count.
/// </summary>
public sealed class BreakableBridge : Interactible, ICollisionHandler, ITriggerHandler
{
    private const int BREAK_COUNT = 10;

    private static readonly HashSet<Pawn> s_seen = new(ReferenceEqualityComparer.Instance);

    [Authored]
    private SlowMoParameters m_slowMoParameters = default;

    private readonly LinkedList<Pawn> m_zombiesOnBridge = new();

    /// <summary>Live zombies on the bridge now (each once).</summary>
    public int ZombieCount
    {
        get
        {
            Prune();
            return m_zombiesOnBridge.Count;
        }
    }

    public void OnCollisionEnter(Collision collision) => Enter(collision.SceneObject);

    public void OnCollisionExit(Collision collision) => Exit(collision.SceneObject);

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger)
        {
            Enter(other.SceneObject);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.IsTrigger)
        {
            Exit(other.SceneObject);
        }
    }

    protected override void OnUsed(Vector3 direction)
    {
        Prune();
        if (m_zombiesOnBridge.Count <= BREAK_COUNT)
        {
            return;
        }

        SingletonHelper.Get<SlowmoManager>()?.SlowMo(m_slowMoParameters);
        var node = m_zombiesOnBridge.First;
        while (node != null)
        {
            var next = node.Next;
            node.Value.SetRagdollEnabled(true, false, true, false, true);
            node = next;
        }

        m_zombiesOnBridge.Clear();
    }

    protected override void OnDisable() => m_zombiesOnBridge.Clear();

    private void Enter(SceneObject other)
    {
        if ((Pawn.ZOMBIE_LAYER_MASK & (1 << other.Layer)) == 0)
        {
            return;
        }

        var pawn = other.GetComponent<Pawn>();
        if (pawn != null)
        {
            m_zombiesOnBridge.AddLast(pawn);
        }
    }

    private void Exit(SceneObject other)
    {
        var pawn = other.GetComponent<Pawn>();
        if (pawn != null)
        {
            m_zombiesOnBridge.Remove(pawn);
        }
    }

    /// <summary>
    /// Drops pawns that can no longer be on the bridge: pooled or disabled (their exit may never come), dead,
    /// or no longer zombies; a pawn listed twice through two contacts counts once.
    /// </summary>
    private void Prune()
    {
        s_seen.Clear();
        var node = m_zombiesOnBridge.First;
        while (node != null)
        {
            var next = node.Next;
            var pawn = node.Value;
            if (!EngineObject.IsAlive(pawn) || !pawn.IsActiveAndEnabled || pawn.InRagdoll || pawn.Team != Team.ZOMBIE
                || !s_seen.Add(pawn))
            {
                m_zombiesOnBridge.Remove(node);
            }

            node = next;
        }

        s_seen.Clear();
    }
}
