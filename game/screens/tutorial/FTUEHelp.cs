using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// The first levels' highlight over a random survivor: 2.2 s of unscaled INGAME time after the level starts,
/// and then every 1.5 s, four times in all, it moves 1 unit above a randomly drawn survivor's head and plays
/// its effect (the mirrored form on mirrored levels, all on unscaled time), then keeps above that survivor.
/// </summary>
public sealed class FTUEHelp : Behaviour
{
    public const float FIRST_SHOW = 2.2f;
    public const float BETWEEN_SHOWS = 1.5f;
    public const int SHOWS = 4;
    public const float HEIGHT_ABOVE_HEAD = 1f;

    /// <summary>Index 0 for normal levels, 1 for mirrored ones.</summary>
    [Authored] private SceneObject?[] m_particleSystemTemplate = new SceneObject?[2];

    private ParticleSystem? m_spawnedFX;
    private float m_timeUntilSwitch;
    private int m_remainingShow = SHOWS;
    private Pawn? m_pawnToFollow;
    private QGameManager? m_gameManager;

    public int RemainingShow => m_remainingShow;

    public Pawn? PawnToFollow => m_pawnToFollow;

    /// <summary>Times the effect was played.</summary>
    public int PlayCount { get; private set; }

    protected override void OnStart()
    {
        var mirrored = SingletonHelper.Get<LevelManager>()?.CurrentLevel?.IsMirror ?? false;
        var template = m_particleSystemTemplate.Length > (mirrored ? 1 : 0) ? m_particleSystemTemplate[mirrored ? 1 : 0] : null;
        template ??= m_particleSystemTemplate.Length > 0 ? m_particleSystemTemplate[0] : null;
        if (template != null)
        {
            var effect = World.Require().Instantiate(template, Transform);
            foreach (var system in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                system.useUnscaledTime = true;
            }

            m_spawnedFX = effect.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            m_spawnedFX?.Stop();
        }

        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_timeUntilSwitch = FIRST_SHOW;
    }

    protected override void OnUpdate()
    {
        if (m_remainingShow == 0 || m_gameManager?.State != QEGameState.INGAME)
        {
            return;
        }

        m_timeUntilSwitch -= Time.UnscaledDeltaTime;
        if (m_timeUntilSwitch > 0f)
        {
            return;
        }

        var survivors = CrowdManager.Instance?.GetPawnsInTeam(Team.SURVIVOR);
        if (survivors != null && survivors.Count > 0)
        {
            var k = Rand.Range(0, survivors.Count);
            foreach (var pawn in survivors)
            {
                if (k-- == 0)
                {
                    m_pawnToFollow = pawn;
                    break;
                }
            }
        }

        if (m_pawnToFollow != null)
        {
            FollowPawn();
            m_spawnedFX?.Play();
            PlayCount++;
        }

        m_timeUntilSwitch = BETWEEN_SHOWS;
        m_remainingShow--;
    }

    protected override void OnLateUpdate()
    {
        if (m_pawnToFollow != null && !m_pawnToFollow.IsDestroyed)
        {
            FollowPawn();
        }
    }

    private void FollowPawn()
    {
        var pawn = m_pawnToFollow!;
        var head = pawn.HeadCollider != null ? pawn.HeadCollider.Transform.Position : pawn.Transform.Position;
        Transform.Position = head + new Vector3(0f, HEIGHT_ABOVE_HEAD, 0f);
    }
}
