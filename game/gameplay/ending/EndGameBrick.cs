using Engine;
using QuenLib;

/// <summary>The end of the route's brick: its firework goes off at the level's first boarding.</summary>
public sealed class EndGameBrick : Behaviour
{
    [Authored]
    private ParticleSystem? m_fireworkFX = null;

    private Action? m_onFirstEscape;

    protected override void OnStart()
    {
        var crowd = CrowdManager.Instance;
        if (crowd != null)
        {
            m_onFirstEscape ??= PlayFirework;
            crowd.OnFirstPawnEscaped += m_onFirstEscape;
        }
    }

    protected override void OnDisable()
    {
        if (m_onFirstEscape != null && SingletonHelper.IsSingletonSet<CrowdManager>())
        {
            CrowdManager.Instance!.OnFirstPawnEscaped -= m_onFirstEscape;
        }
    }

    private void PlayFirework() => m_fireworkFX?.Play();
}
