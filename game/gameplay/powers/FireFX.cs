using Engine;

/// <summary>
/// The flames on a burning pawn (a circular pool): they follow the pawn's skeleton root in the late pass while
/// it burns, and stop when it is gone or no longer burning.
/// </summary>
public sealed class FireFX : Behaviour
{
    [Authored] private ParticleSystem? m_particleSystem = null;

    private Pawn? m_pawn;

    public Pawn? Pawn => m_pawn;

    public ParticleSystem? Particles => m_particleSystem;

    public void OnSpawn(Pawn pawn)
    {
        m_pawn = pawn;
        m_particleSystem ??= GetComponent<ParticleSystem>();
        m_particleSystem?.Play();
    }

    protected override void OnLateUpdate()
    {
        var pawn = m_pawn;
        if (EngineObject.IsAlive(pawn) && pawn!.SceneObject.ActiveInHierarchy && pawn.EffectDuration > 0f)
        {
            var root = pawn.SkeletonRoot != null && pawn.SkeletonRoot.SceneObject.ActiveInHierarchy ? pawn.SkeletonRoot : pawn.Transform;
            Transform.Position = root.Position;
            return;
        }

        m_pawn = null;
        if (m_particleSystem != null && m_particleSystem.IsEmitting)
        {
            m_particleSystem.Stop();
        }
    }
}
