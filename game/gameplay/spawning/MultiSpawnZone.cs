using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A two-team house started only by authored events: it lets its survivors out first and, after a pause, blows its
/// door and lets its zombies out. Every wave fills all its points, so a count rounds up to whole waves; no
/// upgrade, multiplier or mini-boss applies here, and the game state is not checked.
/// </summary>
public sealed class MultiSpawnZone : Behaviour
{
    /// <summary>Bound of each component of the torque given to a door piece.</summary>
    public const float TorqueForce = 30f;

    [Authored]
    private ParticleSystem? m_explosionFX = null;

    [Authored]
    private int m_survivorNumber = 0;

    [Authored]
    private int m_zombieNumber = 0;

    [Authored]
    private float m_spawnFrequency = 1f;

    [Authored]
    private float m_timeBetweenTeamSpawn = 1f;

    [Authored]
    private List<Transform> m_spawnPoints = new();

    [Authored]
    private float m_xSpawnOffset = 0.15f;

    [Authored]
    private float m_zSpawnOffset = 0.2f;

    [Authored]
    private WayPoint? m_firstWayPoint = null;

    /// <summary>The door's pieces, blown away when the zombies come out.</summary>
    [Authored]
    private List<Rigidbody> m_doors = new();

    private Animator? m_animator;

    public void StartSpawn()
    {
        if (m_spawnPoints.Count > 0)
        {
            StartRoutine(SpawnAll());
        }
    }

    public void OpenDoor() => m_animator?.SetTrigger("OpenDoor");

    public void CloseDoor() => m_animator?.SetTrigger("CloseDoor");

    public void ExplodeDoor()
    {
        m_explosionFX?.Play();
        if (m_animator != null)
        {
            m_animator.Enabled = false;
        }

        foreach (var door in m_doors)
        {
            if (door == null)
            {
                continue;
            }

            door.AddExplosionForce(3000f, Transform.Position, 5f, 15f);
            door.AddRelativeTorque(new Vector3(
                Rand.Range(-TorqueForce, TorqueForce), Rand.Range(-TorqueForce, TorqueForce), Rand.Range(-TorqueForce, TorqueForce)));
        }
    }

    protected override void OnStart() => m_animator = GetComponent<Animator>();

    private IEnumerator SpawnAll()
    {
        if (m_survivorNumber > 0)
        {
            OpenDoor();
            yield return Wait.Seconds(1f);
            yield return SpawnPawns(Team.SURVIVOR, m_survivorNumber);
            yield return Wait.Seconds(1f);
            CloseDoor();
            yield return Wait.Seconds(m_timeBetweenTeamSpawn);
        }

        if (m_zombieNumber > 0)
        {
            ExplodeDoor();
            yield return SpawnPawns(Team.ZOMBIE, m_zombieNumber);
        }
    }

    private IEnumerator SpawnPawns(Team team, int nb)
    {
        while (nb > 0)
        {
            foreach (var point in m_spawnPoints)
            {
                PawnSpawning.Spawn(team, point, m_xSpawnOffset, m_zSpawnOffset, m_firstWayPoint, 0);
                nb--;
            }

            yield return Wait.Seconds(Rand.Range(0.8f * m_spawnFrequency, 1.2f * m_spawnFrequency));
        }
    }
}
