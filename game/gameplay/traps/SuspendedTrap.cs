using System.Numerics;
using Engine;

/// <summary>
/// A rope holding a heavy object (or a ladder): the first shot frees the hanging object's bodies, pushes the
/// rope's loose end along the shot, recolours the rope, turns off its own collider and calls its event list.
/// </summary>
public sealed class SuspendedTrap : Interactible
{
    private const float ROPE_IMPULSE = 1000f;

    [Authored]
    private SceneObject? m_suspendedObject = default;

    [Authored]
    private Rigidbody? m_pointToDetach = default;

    [Authored]
    private LineRenderer? m_lineRenderer = default;

    [Authored]
    private Color m_usedColor = Color.Gray;

    [Authored]
    private AuthoredEvent m_onUsed = new();

    private Collider? m_collider;

    public AuthoredEvent OnUsedEvent => m_onUsed;

    protected override void OnStart() => m_collider = GetComponent<Collider>();

    protected override void OnUsed(Vector3 direction)
    {
        if (UseCount != 0)
        {
            return;
        }

        FreedBodies.Free(m_suspendedObject);
        FreedBodies.Recolor(m_lineRenderer, m_usedColor);
        if (m_pointToDetach != null)
        {
            m_pointToDetach.Constraints = RigidbodyConstraints.None;
            m_pointToDetach.AddForce(direction * ROPE_IMPULSE, ForceMode.Impulse);
        }

        var collider = m_collider ?? GetComponent<Collider>();
        if (collider != null)
        {
            collider.Enabled = false;
        }

        m_onUsed.Invoke();
    }
}
