using Engine;

/// <summary>
/// Poses a skin's preview model on one clip, by hand: the popup shows it still. Each enabling poses it at the
/// frame's time; the rig's own animator is left off.
/// </summary>
public sealed class RSkinPreview : Behaviour
{
    /// <summary>The clip the model is posed on.</summary>
    public string clip = "idle";

    private HumanoidRig? m_rig;
    private bool m_isInitialized;

    public bool IsInitialized => m_isInitialized;

    protected override void OnEnable()
    {
        if (!m_isInitialized)
        {
            m_rig = GetComponentInChildren<HumanoidRig>(includeInactive: true);
            if (m_rig != null)
            {
                if (m_rig.animator != null)
                {
                    m_rig.animator.Enabled = false;
                }

                // Posed by hand only: the clip does not run on.
                m_rig.clipSpeed = 0f;
            }

            m_isInitialized = true;
        }

        m_rig?.PlayClip(clip, Time.TimeSinceStart);
    }

    protected override void OnDestroyed()
    {
        m_rig = null;
        m_isInitialized = false;
    }
}
