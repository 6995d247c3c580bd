using System.Collections;
using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// A horde climbing over a wall in rows: with the shape on, rows start narrow in the middle and widen as the wall
/// empties; the last, partial row fills from the left end. A zombie spawner from its creation, so the level
/// counts it unfinished until its count is used up.
/// <para>Created: builds its spawn points along its right axis and registers with the crowd. Started (once, by its
/// trigger or authored events): scales its count and lets the rows out while the game is in INGAME.</para>
/// </summary>
public sealed class SpawnWall : Behaviour, IPawnSpawner
{
    public const string POINT_NAME = "SpawnWall Point";

    [Authored]
    private int m_pawnNumber = 0;

    /// <summary>Mean seconds between rows.</summary>
    [Authored]
    private float m_spawnFrequency = 1f;

    [Authored]
    private float m_xSpawnOffset = 0.15f;

    /// <summary>Spacing of the points along the wall.</summary>
    [Authored]
    private float m_xSpawnGap = 0.25f;

    [Authored]
    private WayPoint? m_firstWayPoint = null;

    /// <summary>Width along the right axis, centred on the wall.</summary>
    [Authored]
    private float m_spawnPointsWidth = 0f;

    [Authored]
    private bool m_spawnWithShape = true;

    [Authored]
    private float m_shapePower = 2f;

    /// <summary>Scales the climbing distance and time.</summary>
    [Authored]
    private float m_distanceFactor = 1f;

    private readonly List<Transform> m_spawnPoints = new();
    private readonly List<Pawn> m_row = new();
    private bool m_hasSpawned;

    public IReadOnlyList<Transform> SpawnPoints => m_spawnPoints;

    public int PawnNumber => m_pawnNumber;

    public bool HasSpawned() => m_hasSpawned;

    /// <summary>Raised with each row's size as it comes out (for tests and effects).</summary>
    public event Action<int>? OnRowSpawned;

    /// <summary>
    /// The first point of a row: none at a full wall, growing towards the middle as the wall is full. Never
    /// negative, so a wall of one point lets its zombies out one by one.
    /// </summary>
    public static int RowMargin(int remaining, int total, int points, bool withShape, float shapePower)
    {
        if (!withShape || total <= 0)
        {
            return 0;
        }

        var ratio = (float)remaining / total;
        var shaped = (int)MathF.Round(MathF.Pow(ratio, shapePower) * (points * 0.5f), MidpointRounding.ToEven);
        var widest = (int)MathF.Round(points * 0.5f, MidpointRounding.ToEven) - 1;
        return Math.Max(0, Math.Min(shaped, widest));
    }

    /// <summary>Scales the count (truncating) and starts the rows, when the wall has points.</summary>
    public void StartSpawn()
    {
        if (m_spawnPoints.Count == 0)
        {
            return;
        }

        m_pawnNumber = (int)(Dosage.ZombieCountMultiplier.GetValue() * m_pawnNumber);
        StartRoutine(SpawnRows());
    }

    protected override void OnCreated()
    {
        var right = Transform.Right;
        var half = m_spawnPointsWidth / 2f;
        for (var b = -half; b < half + 0.01f; b += m_xSpawnGap)
        {
            var point = new SceneObject(POINT_NAME);
            point.Transform.SetParent(Transform, false);
            point.Transform.SetPositionAndRotation(Transform.Position + (b * right), Quaternion.Identity);
            m_spawnPoints.Add(point.Transform);
            if (m_xSpawnGap <= 0f)
            {
                break;
            }
        }

        CrowdManager.Instance?.ZombieSpawners.Add(this);
    }

    private IEnumerator SpawnRows()
    {
        var total = m_pawnNumber;
        var remaining = total;
        var points = m_spawnPoints.Count;
        var gameManager = SingletonHelper.Get<QGameManager>();
        while (true)
        {
            if (remaining <= 0)
            {
                m_hasSpawned = true;
                yield break;
            }

            if (gameManager == null || gameManager.State != QEGameState.INGAME)
            {
                yield break;
            }

            var margin = RowMargin(remaining, total, points, m_spawnWithShape, m_shapePower);
            for (var j = margin; j <= points - 1 - margin && remaining > 0; j++)
            {
                var pawn = SpawnClimber(m_spawnPoints[j]);
                if (pawn != null)
                {
                    m_row.Add(pawn);
                }

                remaining--;
            }

            OnRowSpawned?.Invoke(m_row.Count);
            yield return null;
            yield return null;
            foreach (var pawn in m_row)
            {
                pawn.WakeUp();
            }

            m_row.Clear();
            yield return Wait.Seconds(Rand.Range(0.8f * m_spawnFrequency, 1.2f * m_spawnFrequency));
        }
    }

    private Pawn? SpawnClimber(Transform point)
    {
        var dx = Rand.Range(-m_xSpawnOffset, m_xSpawnOffset);
        var template = CrowdManager.Instance?.GetTemplateForTeam(Team.ZOMBIE);
        if (template == null)
        {
            return null;
        }

        MasterPool.RegisterObject(template, false, 0);
        var pawn = MasterPool.RetrieveObject<Pawn>(template);
        var climb = Dosage.TimeForZombieClimbingOnSpawn.GetValue();
        pawn.OriginalTemplate = template;
        pawn.SpawnType = SpawnType.CLIMB;
        pawn.OverrideWayPoint = m_firstWayPoint;
        pawn.IsBeingSpawnedByWallSpawner = true;
        pawn.ZombieClimbDirection = Transform.Up;
        pawn.ZombieClimbOffset = Rand.Range(climb.min, climb.max) * 3f * m_distanceFactor;
        pawn.Transform.SetPositionAndRotation(point.Position + new Vector3(dx, 0f, 0f), MathX.LookRotation(Transform.Forward));
        pawn.SceneObject.SetActive(true);
        pawn.UpdateTeam(Team.ZOMBIE, isInitialSetup: true, changeAppearance: true);
        pawn.UpdateRotation();
        return pawn;
    }
}
