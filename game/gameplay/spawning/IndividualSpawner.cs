using Engine;
using QuenLib;

/// <summary>
/// Puts one pawn of the equipped pawn skin at its own place when the level is built: a stuck survivor, a zombie
/// asleep on the ground, or one hidden below a ledge that climbs up when woken. A pawn-skin change replaces it.
/// <para>Started: makes its pawn and listens to skin changes (until destroyed).</para>
/// </summary>
public sealed class IndividualSpawner : Behaviour
{
    [Authored]
    private IndividualSpawnType m_individualSpawnType = IndividualSpawnType.NEUTRAL;

    /// <summary>The first waypoint of its zombie.</summary>
    [Authored]
    private WayPoint? m_overrideWayPoint = null;

    private SaveManager? m_saveManager;

    /// <summary>The pawn it made; none while no pawn skin is equipped.</summary>
    public Pawn? InstancedPawn { get; private set; }

    public IndividualSpawnType SpawnType => m_individualSpawnType;

    protected override void OnStart()
    {
        SpawnPawn();
        m_saveManager = SingletonHelper.Get<SaveManager>();
        if (m_saveManager != null)
        {
            m_saveManager.MainData.EquippedSkin.OnSkinChanged += OnSkinChanged;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_saveManager != null && SingletonHelper.IsSingletonSet<SaveManager>())
        {
            m_saveManager.MainData.EquippedSkin.OnSkinChanged -= OnSkinChanged;
        }
    }

    private void OnSkinChanged(SkinCategory category, SkinItem? skin)
    {
        if (category != SkinCategory.PAWN_SKIN)
        {
            return;
        }

        var pawn = InstancedPawn;
        if (pawn != null && EngineObject.IsAlive(pawn))
        {
            // Out of every set, not only the stuck survivors': a sleeping zombie must not stay counted once destroyed.
            CrowdManager.Instance?.ForgetPawn(pawn);
            Destroy(pawn.SceneObject);
        }

        InstancedPawn = null;
        SpawnPawn();
    }

    private void SpawnPawn()
    {
        if (SingletonHelper.Get<SaveManager>()?.MainData.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN) is not RSkinItem skin)
        {
            return;
        }

        if (m_individualSpawnType == IndividualSpawnType.NEUTRAL)
        {
            var template = skin.GetTemplateForTeam(Team.STUCK_SURVIVOR);
            if (template == null)
            {
                return;
            }

            var authored = template.Team;
            template.Team = Team.STUCK_SURVIVOR;
            try
            {
                InstancedPawn = Instantiate(template, Transform.Position, System.Numerics.Quaternion.Identity, Transform);
                InstancedPawn.OriginalTemplate = template;
            }
            finally
            {
                template.Team = authored;
            }

            return;
        }

        var zombie = skin.GetTemplateForTeam(Team.ZOMBIE);
        if (zombie == null)
        {
            return;
        }

        // The copy reads these while it is made; the template gets its own values back, so its pool is unchanged.
        var (team, spawnType, waypoint) = (zombie.Team, zombie.SpawnType, zombie.OverrideWayPoint);
        var climbing = m_individualSpawnType == IndividualSpawnType.CLIMBING;
        zombie.Team = Team.ZOMBIE;
        zombie.SpawnType = climbing ? global::SpawnType.CLIMB : global::SpawnType.SLEEP;
        zombie.OverrideWayPoint = m_overrideWayPoint;
        try
        {
            var rotation = climbing ? Transform.Rotation : MathX.Euler(new System.Numerics.Vector3(0f, Rand.Range(0f, 360f), 0f));
            InstancedPawn = Instantiate(zombie, Transform.Position, rotation, Transform);
            InstancedPawn.OriginalTemplate = zombie;
        }
        finally
        {
            zombie.Team = team;
            zombie.SpawnType = spawnType;
            zombie.OverrideWayPoint = waypoint;
        }
    }
}
