using System.Collections;
using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// A spawn house of one team: once started it opens its door and lets pawns out in waves, one per spawn point per
/// wave, until its count is used up. A survivor house lets out the base survivor number plus the survivor-count
/// upgrade; a zombie house its authored count scaled by the zombie multiplier, and may carry one mini-boss (or, in a
/// boss level, its authored number of bosses).
/// <para>Created: remembers its scale and, as the default camera point, gives the camera its first spawn point.
/// Started: listens to play starting, becomes <see cref="DefaultSpawn"/> when marked so, hides its citizen text and,
/// as a zombie house, registers with the crowd. Each INGAME entry fixes its count for the level.</para>
/// </summary>
public sealed class SpawnZone : Behaviour, IPawnSpawner
{
    private const float DOOR_DELAY = 1f;

    /// <summary>A mini-boss outside boss levels takes the place of this many pawns.</summary>
    private const int MINI_BOSS_WORTH = 5;

    [Authored]
    private ParticleSystem? m_explosionFX = null;

    [Authored]
    private Team m_team = Team.SURVIVOR;

    [Authored]
    private bool m_isDefaultCameraPoint = false;

    /// <summary>Pawns to let out; fixed again at each INGAME entry.</summary>
    [Authored]
    private int m_pawnNumber = 0;

    /// <summary>Mean seconds between two waves.</summary>
    [Authored]
    private float m_spawnFrequency = 1f;

    /// <summary>One pawn per point per wave; shuffled in place when a wave run starts.</summary>
    [Authored]
    private List<Transform> m_spawnPoints = new();

    /// <summary>Half-widths of the random jitter along world X and Z.</summary>
    [Authored]
    private float m_xSpawnOffset = 0.15f;

    [Authored]
    private float m_zSpawnOffset = 0.2f;

    [Authored]
    private WayPoint? m_firstWayPoint = null;

    [Authored]
    private ParticleSystem? m_bumpFX = null;

    /// <summary>A survivor house that keeps its authored count.</summary>
    [Authored]
    private bool m_allowCustomCitizenNumber = false;

    /// <summary>The survivor count, shown only while the trap door is open.</summary>
    [Authored]
    private TextMesh? m_citizenText = null;

    [Authored]
    private SceneObject? m_trapdoor = null;

    [Authored]
    private ParticleSystem? m_plusOneCitizenFX = null;

    /// <summary>Mini-bosses a zombie house lets out in a boss level.</summary>
    [Authored]
    private int m_bossLevelBossToSpawn = 0;

    [Authored]
    private string m_openDoorSurvivorSound = string.Empty;

    [Authored]
    private string m_openDoorZombieSound = string.Empty;

    private bool m_isTrapDoorOpen;
    private Tween m_currentTrapDoorTween;
    private Animator? m_animator;
    private Vector3 m_houseOriginalScale = Vector3.One;
    private bool m_hasSpawned;
    private QGameManager? m_gameManager;
    private readonly List<int> m_bossIndices = new();

    /// <summary>The survivor house marked as the default camera point; the last such house that started.</summary>
    public static SpawnZone? DefaultSpawn { get; private set; }

    public Team Team => m_team;

    public int PawnNumber => m_pawnNumber;

    public WayPoint? FirstWayPoint => m_firstWayPoint;

    /// <summary>The survivor house the lobby camera and the parachute drop use.</summary>
    public bool IsDefaultCameraPoint => m_isDefaultCameraPoint;

    public IReadOnlyList<Transform> SpawnPoints => m_spawnPoints;

    public bool IsTrapDoorOpen => m_isTrapDoorOpen;

    public TextMesh? CitizenText => m_citizenText;

    public bool HasSpawned() => m_hasSpawned;

    /// <summary>Marks every pawn of the house as let out.</summary>
    internal void MarkSpawned() => m_hasSpawned = true;

    [EngineStart(EngineStartPhase.Reset)]
    public static void Reset() => DefaultSpawn = null;

    /// <summary>The survivors a house lets out without a custom count: the base number plus the upgrade level.</summary>
    public static int SurvivorNumber => UpgradeManager.CurrentCitizenNumberLevel + Dosage.BaseSurvivorNumber.GetValue();

    /// <summary>A zombie house's count after the multiplier: the single-precision product, halves to even.</summary>
    public static int ScaleZombieCount(int count) => (int)MathF.Round(Dosage.ZombieCountMultiplier.GetValue() * count, MidpointRounding.ToEven);

    /// <summary>
    /// Whether a zombie house's run carries a mini-boss, for a draw <paramref name="r"/> in [0, 1]: the tuned chance
    /// at the level is shared among the level's zombie houses, so a level gets about one whatever their number; a
    /// level with a ladder gets none from houses.
    /// </summary>
    public static bool CanSpawnMiniBoss(float r, Team team, int zombieRooms, int laddersInLevel, int levelIndex) =>
        Dosage.EnableMiniBosses.GetValue() && laddersInLevel == 0 && team == Team.ZOMBIE
        && r < Dosage.MiniBossSpawnChance.GetValue(levelIndex) / Math.Max(zombieRooms, 1);

    /// <summary>Starts a wave run when the house has spawn points; each call starts one more.</summary>
    public void StartSpawn()
    {
        if (m_spawnPoints.Count > 0)
        {
            StartRoutine(SpawnAll());
        }
    }

    /// <summary>A zombie house blows its door instead.</summary>
    public void OpenDoor()
    {
        if (m_team == Team.ZOMBIE)
        {
            ExplodeDoor();
            return;
        }

        if (m_citizenText != null)
        {
            var text = m_citizenText.Transform;
            text.LocalScale = Vector3.One;
            text.DoScale(0f, 0.4f).SetDelay(0.3f).SetEase(Ease.InBack).SetLink(m_citizenText.SceneObject);
        }

        m_animator?.SetTrigger("OpenDoor");
        PawnFXManager.PlaySound(m_openDoorSurvivorSound, Transform.Position);
    }

    public void ExplodeDoor()
    {
        m_animator?.SetTrigger("ExplodeDoor");
        PawnFXManager.PlaySound(m_openDoorZombieSound, Transform.Position);
    }

    public void CloseDoor() => m_animator?.SetTrigger("CloseDoor");

    /// <summary>Door animation event.</summary>
    public void SpawnBumpFX() => m_bumpFX?.Play();

    /// <summary>Door animation event.</summary>
    public void SpawnExploFX() => m_explosionFX?.Play();

    /// <summary>A parachute is about to land: the roof opens and shows the survivor count (once until it closes).</summary>
    public void OpenTrapDoor()
    {
        if (m_isTrapDoorOpen)
        {
            return;
        }

        if (m_citizenText != null)
        {
            m_citizenText.Enabled = true;
        }

        m_isTrapDoorOpen = true;
        KillTrapDoorTween();
        if (m_trapdoor != null)
        {
            m_currentTrapDoorTween = m_trapdoor.Transform.DoLocalRotate(new Vector3(110f, 0f, 0f), 0.5f).SetEase(Ease.OutBounce).SetLink(m_trapdoor);
        }
    }

    /// <summary>A parachute landed: the house grows, shows the new count and, after the last one, closes its roof.</summary>
    public void GrowHouse(bool lastCitizen)
    {
        Transform.LocalScale = m_houseOriginalScale;
        if (m_animator != null && m_animator.HasState("GrowHouse"))
        {
            m_animator.Play("GrowHouse");
        }

        if (m_citizenText != null)
        {
            var text = m_citizenText.Transform;
            text.LocalScale = Vector3.One;
            text.DoPunchScale(new Vector3(0.1f), 0.3f, 1, 1f).SetLink(m_citizenText.SceneObject);
            m_citizenText.text = SurvivorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (m_plusOneCitizenFX != null)
        {
            m_plusOneCitizenFX.renderFlip = IsMirrored ? new Vector3(1f, 0f, 0f) : Vector3.Zero;
            m_plusOneCitizenFX.Play();
        }

        if (lastCitizen && !m_currentTrapDoorTween.IsActive)
        {
            m_isTrapDoorOpen = false;
            if (m_trapdoor != null)
            {
                m_currentTrapDoorTween = m_trapdoor.Transform.DoLocalRotate(Vector3.Zero, 0.5f).SetEase(Ease.OutBounce).SetLink(m_trapdoor);
            }
        }
    }

    protected override void OnCreated()
    {
        m_houseOriginalScale = Transform.LocalScale;
        if (m_isDefaultCameraPoint && m_spawnPoints.Count > 0)
        {
            SingletonHelper.Get<CameraController>()?.SetDefaultLookAt(m_spawnPoints[0].SceneObject);
        }
    }

    protected override void OnStart()
    {
        m_animator = GetComponent<Animator>();
        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
        if (m_isDefaultCameraPoint)
        {
            DefaultSpawn = this;
        }

        if (m_citizenText != null)
        {
            if (m_team == Team.SURVIVOR)
            {
                m_citizenText.text = SurvivorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
                m_citizenText.Transform.LocalEulerAngles = IsMirrored ? new Vector3(0f, 180f, 0f) : Vector3.Zero;
            }

            m_citizenText.Enabled = false;
        }

        if (m_team == Team.ZOMBIE)
        {
            var crowd = CrowdManager.Instance;
            if (crowd != null)
            {
                crowd.ZombieSpawnRoomCount++;
                crowd.ZombieSpawners.Add(this);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
        }

        KillTrapDoorTween();
    }

    private void OnLaunchGame(QEGameState newState, QEGameState oldState)
    {
        this.InvokeAfter(0.4f * Rand.Value, SetDoorKind);
        Transform.LocalScale = m_houseOriginalScale;
        if (m_team == Team.SURVIVOR && !m_allowCustomCitizenNumber)
        {
            m_pawnNumber = SurvivorNumber;
        }
        else if (m_team == Team.ZOMBIE)
        {
            // Applied to what the previous entry left: a replayed level keeps shrinking its houses.
            m_pawnNumber = ScaleZombieCount(m_pawnNumber);
        }

        KillTrapDoorTween();
        if (m_trapdoor != null)
        {
            m_trapdoor.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private void SetDoorKind() => m_animator?.SetBool("IsZombieDoor", m_team == Team.ZOMBIE);

    private IEnumerator SpawnAll()
    {
        if (m_pawnNumber <= 0)
        {
            yield break;
        }

        OpenDoor();
        yield return Wait.Seconds(DOOR_DELAY);
        yield return SpawnPawns(m_team, m_pawnNumber);
        m_hasSpawned = true;
        yield return Wait.Seconds(DOOR_DELAY);
        CloseDoor();
    }

    private IEnumerator SpawnPawns(Team team, int nb)
    {
        var crowd = CrowdManager.Instance;
        var rooms = crowd?.ZombieSpawnRoomCount ?? 0;
        var r = Rand.Value;
        var levelManager = SingletonHelper.Get<LevelManager>();
        var levelIndex = levelManager?.RealLevelIndex ?? 0;
        var canSpawnMiniBoss = CanSpawnMiniBoss(r, team, rooms, crowd?.LadderInLevel ?? 0, levelIndex);
        var bossSpawnIndex = (int)(Rand.Value * nb) + 1;
        var isMiniBossLevel = team == Team.ZOMBIE && levelManager?.CurrentLevel?.LevelTag == "boss";
        m_bossIndices.Clear();
        if (isMiniBossLevel)
        {
            canSpawnMiniBoss = false;
            for (var i = 0; i < nb; i++)
            {
                m_bossIndices.Add(i);
            }

            CollectionHelper.Shuffle(m_bossIndices);
        }

        // More bosses than pawns would index past the shuffled order: every pawn is then a boss.
        var bossCount = Math.Min(m_bossLevelBossToSpawn, m_bossIndices.Count);
        CollectionHelper.Shuffle(m_spawnPoints);
        var spawnIndex = 0;
        while (nb > 0 && State == QEGameState.INGAME && !ApplicationHelper.IsQuitting)
        {
            foreach (var point in m_spawnPoints)
            {
                var isMiniBoss = canSpawnMiniBoss && bossSpawnIndex == nb;
                if (isMiniBossLevel && IsBossIndex(spawnIndex, bossCount))
                {
                    isMiniBoss = true;
                }

                PawnSpawning.Spawn(team, point, m_xSpawnOffset, m_zSpawnOffset, m_firstWayPoint, isMiniBoss ? 1 : 0);
                nb -= isMiniBoss && !isMiniBossLevel ? MINI_BOSS_WORTH : 1;
                if (nb <= 0)
                {
                    break;
                }

                spawnIndex++;
            }

            yield return Wait.Seconds(Rand.Range(0.8f * m_spawnFrequency, 1.2f * m_spawnFrequency));
        }
    }

    private bool IsBossIndex(int spawnIndex, int bossCount)
    {
        for (var i = 0; i < bossCount; i++)
        {
            if (m_bossIndices[i] == spawnIndex)
            {
                return true;
            }
        }

        return false;
    }

    private void KillTrapDoorTween()
    {
        if (m_currentTrapDoorTween.IsActive)
        {
            m_currentTrapDoorTween.Kill();
        }

        m_currentTrapDoorTween = default;
    }

    private QEGameState State => m_gameManager?.State ?? QEGameState.LOADING;

    private static bool IsMirrored => SingletonHelper.Get<LevelManager>()?.CurrentLevel?.IsMirror ?? false;
}
