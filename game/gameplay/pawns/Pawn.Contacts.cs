using Engine;
using QuenLib;

public sealed partial class Pawn : ICrowdAgentHandler
{
    /// <summary>
    /// Capsules touching, reported to both pawns, each applying the rules from its own side: a zombie bites a
    /// survivor; a zombie, or a survivor while playing, takes a stuck survivor into its team on its own route;
    /// after game over the zombies pass the feast on by touch. A pawn that died, left or was pooled earlier in
    /// the same step's deliveries takes no part.
    /// </summary>
    public void OnAgentContactEnter(CrowdAgent self, CrowdAgent other)
    {
        if (!IsLive)
        {
            return;
        }

        var otherPawn = other.Handler as Pawn;
        var otherLayer = other.SceneObject.Layer;
        var state = SingletonHelper.Get<QGameManager>()?.State ?? QEGameState.LOADING;
        if (otherLayer == SURVIVOR_LAYER)
        {
            if (m_team != Team.ZOMBIE || otherPawn == null || !otherPawn.IsLive || otherPawn.m_team == Team.ZOMBIE)
            {
                return;
            }

            var camera = SingletonHelper.Get<CameraController>();
            if (otherPawn.m_invulnerable && camera != null && camera.IsEndGameCameraActive)
            {
                return;
            }

            RemoveCandidate(otherPawn);
            var wasLast = TurnIntoZombie(otherPawn, null, out var bitten);
            if (wasLast)
            {
                m_lastSurvivorContactDepth = 0;
                OnContactWithLastSurvivor(bitten);
            }

            return;
        }

        if (otherLayer == NEUTRAL_LAYER && otherPawn != null)
        {
            if (!otherPawn.IsLive || otherPawn.m_team != Team.STUCK_SURVIVOR)
            {
                return;
            }

            if (m_team == Team.ZOMBIE)
            {
                TurnIntoZombie(otherPawn, m_targetWayPoint, out _);
            }
            else if (m_team == Team.SURVIVOR && state == QEGameState.INGAME)
            {
                TurnIntoSurvivor(otherPawn, m_targetWayPoint);
            }

            RemoveCandidate(otherPawn);
            return;
        }

        if (state != QEGameState.GAMEOVER || m_team != Team.ZOMBIE || m_lastSurvivorContactDepth != -1)
        {
            return;
        }

        var last = CrowdManager.Instance?.LastSurvivor;
        if (last == null || otherPawn == null)
        {
            return;
        }

        if (otherPawn == last)
        {
            m_lastSurvivorContactDepth = 0;
            OnContactWithLastSurvivor(last);
        }
        else if ((ZOMBIE_LAYER_MASK & (1 << otherLayer)) != 0 && otherPawn.m_team == Team.ZOMBIE)
        {
            var depth = otherPawn.m_lastSurvivorContactDepth;
            if (depth > 3)
            {
                m_lastSurvivorContactDepth = depth + 1;
                PlayScreamAnim();
            }
            else if (depth >= 0)
            {
                m_lastSurvivorContactDepth = depth + 1;
                OnContactWithLastSurvivor(last);
            }
        }
    }

    /// <summary>
    /// Someone entered this pawn's range: a survivor goes to fetch a stuck survivor; a zombie (mini-boss, turned
    /// last survivor) starts chasing this survivor or stuck survivor. Zombies have no range of their own.
    /// </summary>
    public void OnAgentRangeEnter(CrowdAgent self, CrowdAgent other)
    {
        var otherPawn = other.Handler as Pawn;
        if (otherPawn == null || !IsLive || !otherPawn.IsLive)
        {
            return;
        }

        var otherLayer = other.SceneObject.Layer;
        if (m_team == Team.SURVIVOR && otherLayer == NEUTRAL_LAYER)
        {
            AddCandidate(otherPawn.m_mainCollider);
        }
        else if ((ZOMBIE_LAYER_MASK & (1 << otherLayer)) != 0)
        {
            otherPawn.AddCandidate(m_mainCollider);
        }
    }

    /// <summary>The same entry leaves the same list, except that a zombie focusing the last survivor keeps its candidates.</summary>
    public void OnAgentRangeExit(CrowdAgent self, CrowdAgent other)
    {
        if (other.Handler is not Pawn otherPawn)
        {
            return;
        }

        var otherLayer = other.SceneObject.Layer;
        if (m_team == Team.SURVIVOR && otherLayer == NEUTRAL_LAYER)
        {
            RemoveCandidate(otherPawn);
        }
        else if ((ZOMBIE_LAYER_MASK & (1 << otherLayer)) != 0 && !otherPawn.m_isFocusingLastSurvivor)
        {
            otherPawn.RemoveCandidate(this);
        }
    }

    /// <summary>
    /// Turns <paramref name="pawn"/> into a zombie; returns whether it was the last survivor (which keeps its
    /// look, goes to the last-survivor layer and ends the game). <paramref name="role"/> is the pawn that now plays
    /// the zombie (a clone under a replacing skin). With a waypoint the new zombie runs that route.
    /// </summary>
    internal static bool TurnIntoZombie(Pawn pawn, WayPoint? waypoint, out Pawn role)
    {
        var crowd = CrowdManager.Instance;
        var isLast = pawn.m_team == Team.SURVIVOR && crowd != null && crowd.GetPawnCountInTeam(Team.SURVIVOR) == 1;
        role = pawn.UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: !isLast);
        var fx = PawnFXManager.Instance;
        var position = role.Transform.Position;
        if (fx != null)
        {
            PawnFXManager.PlaySound(fx.ZombieEatSound, position);
        }

        role.m_hasReachedSlowmoWaitTrigger = false;
        if (isLast)
        {
            role.m_lastSurvivorContactDepth = 10000;
            role.SceneObject.Layer = LAST_SURVIVOR_LAYER;
        }
        else
        {
            PawnFXManager.PlayFX(fx?.TurnIntoZombieFX, position);
        }

        if (waypoint != null)
        {
            role.SetupWayPoint(waypoint, snapDirection: true);
        }

        return isLast;
    }

    /// <summary>A stuck survivor joins the survivors on the toucher's route, with its effect and the rising neutral sound.</summary>
    internal static void TurnIntoSurvivor(Pawn pawn, WayPoint? waypoint)
    {
        var fx = PawnFXManager.Instance;
        var position = pawn.Transform.Position;
        PawnFXManager.PlayFX(fx?.TurnIntoSurvivorFX, position);
        fx?.PlayNeutralSound(position);
        var role = pawn.UpdateTeam(Team.SURVIVOR, isInitialSetup: false, changeAppearance: true);
        role.SetupWayPoint(waypoint, snapDirection: true);
        CrowdManager.Instance?.RaiseNeutralHelped();
    }

    /// <summary>Active, alive and moved by the crowd: not dead, pooled or handed over earlier in this delivery.</summary>
    private bool IsLive => !m_inRagdoll && SceneObject.ActiveInHierarchy && (m_agent == null || m_agent.IsDriven);

    private void AddCandidate(Collider? collider)
    {
        if (collider != null && !m_targetsInRange.Contains(collider))
        {
            if (m_targetsInRange.Capacity < 8)
            {
                // Room for a crowded street up front, so the physics phase does not grow the list.
                m_targetsInRange.Capacity = 8;
            }

            m_targetsInRange.Add(collider);
        }
    }

    private void RemoveCandidate(Pawn pawn)
    {
        if (pawn.m_mainCollider != null)
        {
            m_targetsInRange.Remove(pawn.m_mainCollider);
        }
    }

    /// <summary>This zombie starts eating the last survivor (the game-over feast).</summary>
    partial void OnContactWithLastSurvivor(Pawn lastSurvivor);

    /// <summary>This zombie, too far down the feast chain to eat, screams.</summary>
    partial void PlayScreamAnim();
}
