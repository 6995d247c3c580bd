/*
 * Collects the pieces' rigid bodies once at creation, and both Break and Disappear work from that
 * array. Break swaps the intact part for the pieces and pushes them; Disappear shrinks them,
 * empties the array and destroys their container after a delay. Break has to come first for the
 * pieces to be seen flying.
 */
using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// An element that breaks into pieces: the intact part hides, the pieces show and fly apart from an explosion
/// force; <see cref="Disappear"/> shrinks them away afterwards (called from authored events).
/// </summary>
public sealed class Shatter : Behaviour
{
    private const float SHRINK_DURATION = 0.3f;
    private const float REMOVE_DELAY = 0.4f;

    [Authored]
    private SceneObject? m_shatterContainer = default;

    [Authored]
    private SceneObject? m_baseContainer = default;

    [Authored]
    private float m_explosionForce = default;

    [Authored]
    private float m_explosionRadius = default;

    [Authored]
    private Vector3 m_explosionOffset = default;

    /// <summary>The force comes from the shatter's own position instead of the caller's.</summary>
    [Authored]
    private bool m_useTransform = default;

    private Rigidbody[] m_shatterBodies = Array.Empty<Rigidbody>();

    public Rigidbody[] ShatterBodies => m_shatterBodies;

    /// <summary>
    /// With m_useTransform on, the position passed in is ignored; m_explosionOffset is added either
    /// way.
    /// </summary>
    public void Break(Vector3 position)
    {
        m_baseContainer?.SetActive(false);
        m_shatterContainer?.SetActive(true);
        if (m_useTransform)
        {
            position = Transform.Position;
        }

        var origin = position + m_explosionOffset;
        foreach (var body in m_shatterBodies)
        {
            if (IsAlive(body))
            {
                body.AddExplosionForce(m_explosionForce, origin, m_explosionRadius);
            }
        }
    }

    /// <summary>
    /// A positive yOffset puts the origin below this object: 0.5 at height 2 gives 1.5. With
    /// m_useTransform on it has no effect.
    /// </summary>
    public void Break(float yOffset) => Break(Transform.Position - new Vector3(0f, yOffset, 0f));

    public void Disappear()
    {
        foreach (var body in m_shatterBodies)
        {
            if (!IsAlive(body))
            {
                continue;
            }

            body.Transform.DoScale(0f, SHRINK_DURATION).SetEase(Ease.InBack).SetLink(body.SceneObject);
            // Removes just the body, so physics stops moving the piece while its object stays to
            // shrink.
            Destroy(body);
        }

        // A later Break then finds no pieces to push.
        m_shatterBodies = Array.Empty<Rigidbody>();
        var container = m_shatterContainer;
        // Runs 0.1 s after the shrink ends, so no piece vanishes midway.
        this.InvokeAfter(REMOVE_DELAY, () => Destroy(container));
    }

    protected override void OnCreated()
    {
        if (m_shatterContainer == null)
        {
            return;
        }

        var bodies = new List<Rigidbody>();
        var container = m_shatterContainer.Transform;
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i).SceneObject;
            // Tests the child's own flag, so pieces are found even under an inactive container;
            // children switched off themselves are left out.
            var body = child.ActiveSelf ? child.GetComponent<Rigidbody>() : null;
            if (body != null)
            {
                bodies.Add(body);
            }
        }

        m_shatterBodies = bodies.ToArray();
    }
}
