using Engine;

/// <summary>Switches a button's authored punch-scale animation: the animator beside it plays while enabled.</summary>
public sealed class PunchScale : Behaviour
{
    private Animator? m_animator;

    public void StartPunch()
    {
        if (m_animator != null)
        {
            m_animator.Enabled = true;
        }
    }

    public void StopPunch()
    {
        if (m_animator != null)
        {
            m_animator.Enabled = false;
        }
    }

    protected override void OnCreated() => m_animator = GetComponent<Animator>();
}
