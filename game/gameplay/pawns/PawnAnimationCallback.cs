using Engine;

/// <summary>Sits on a pawn's animated model and hands the clips' events on to the pawn.</summary>
public sealed class PawnAnimationCallback : Behaviour
{
    [Authored]
    private Pawn? m_pawn = null;

    public Pawn? Pawn
    {
        get => m_pawn;
        set => m_pawn = value;
    }

    public void OnEnterHelicopter() => m_pawn?.OnEnterHelicopter();

    /// <summary>After the animator on this object (earlier in its list) has reset itself on enabling.</summary>
    protected override void OnEnable() => m_pawn?.OnAnimatorEnabled();

    public void OnStandUp() => m_pawn?.OnStandUp();

    public void OnWakedUp() => m_pawn?.OnWakedUp();

    public void OnBittingEnd() => m_pawn?.OnBittingEnd();

    public void OnZombieEndGameFell() => m_pawn?.OnZombieEndGameFell();
}
