using Engine;

/// <summary>
/// A level trigger used once, by the first solid collider on the survivors' layer that enters it; ranges,
/// triggers and other layers are ignored.
/// </summary>
public abstract class SurvivorTrigger : Behaviour, ITriggerHandler
{
    private bool m_used;

    public bool Used => m_used;

    public void OnTriggerEnter(Collider other)
    {
        if (m_used || other.IsTrigger || other.SceneObject.Layer != Pawn.SURVIVOR_LAYER)
        {
            return;
        }

        m_used = true;
        OnSurvivorEntered();
    }

    protected abstract void OnSurvivorEntered();
}
