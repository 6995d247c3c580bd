using System.Numerics;
using Engine;

/// <summary>
/// A target that passes its first shot on to a trap elsewhere: each shootable component of the linked object
/// is used with the same direction, in component order, as if it had been shot itself.
/// </summary>
public sealed class AuxiliaryTrapTrigger : Interactible
{
    [Authored]
    private SceneObject? m_linkedTrap = default;

    private Interactible[] m_interables = Array.Empty<Interactible>();

    public override bool ShouldDisplayHitMark()
    {
        if (m_interables.Length == 0)
        {
            return base.ShouldDisplayHitMark();
        }

        foreach (var linked in m_interables)
        {
            if (linked.ShouldDisplayHitMark())
            {
                return true;
            }
        }

        return false;
    }

    public override bool IsBlockerActive()
    {
        if (m_interables.Length == 0)
        {
            return base.IsBlockerActive();
        }

        foreach (var linked in m_interables)
        {
            if (linked.IsBlockerActive())
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnCreated()
    {
        if (m_linkedTrap != null)
        {
            m_interables = m_linkedTrap.GetComponents<Interactible>();
        }
    }

    protected override void OnUsed(Vector3 direction)
    {
        if (UseCount != 0)
        {
            return;
        }

        foreach (var linked in m_interables)
        {
            if (IsAlive(linked))
            {
                linked.Use(direction);
            }
        }
    }
}
