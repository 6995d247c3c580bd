/*
 * Hangs the ladder and its rope at start, then lets the first shot drop the ladder, use the rope
 * and open the route. The drop runs on a tween while a separate timer calls OnOpenAccess, so only
 * the two constants keep them in step. Climbing is driven by the two triggers, whose handlers
 * start and end it on the pawn that entered.
 */
using System.Numerics;
using Engine;
using QuenLib;
using LD_Elements;

/// <summary>
/// A ladder hung out of reach on a rope until shot: it then drops with a bounce, the route behind it opens
/// 0.8 s later, and pawns entering its foot climb it and step off at the top. A level with a ladder lets out
/// no mini-boss (the crowd counts its ladders).
/// </summary>
public sealed class LadderElement : BlockingElement
{
    private const float DROP_DURATION = 1f;
    /// <summary>
    /// Shorter than the drop, so access opens 0.2 s before the tween ends.
    /// </summary>
    private const float OPEN_DELAY = 0.8f;

    [Authored]
    private SceneObject? m_ladderObject = default;

    [Authored]
    private SuspendedTrap? m_ropeObject = default;

    [Authored]
    private float m_ladderInitialHeight = 3f;

    [Authored]
    private LadderTrigger? m_topTrigger = default;

    [Authored]
    private LadderTrigger? m_bottomTrigger = default;

    [Authored]
    private Transform? m_forwardPoint = default;

    [Authored]
    private int m_soundAmount = default;

    [Authored]
    private string m_ladderImpactSound = string.Empty;

    private LandingSounds m_landing;
    /// <summary>
    /// Kept in fields so that OnDestroyed removes the same delegates OnStart added; null until
    /// OnStart has run.
    /// </summary>
    private Action<Pawn>? m_onBottom;
    private Action<Pawn>? m_onTop;

    protected override void OnStart()
    {
        base.OnStart();
        if (m_nextWaypoint != null)
        {
            m_nextWaypoint.IsFlatWayPoint = true;
        }

        if (m_ropeObject != null)
        {
            var rope = m_ropeObject.Transform;
            // The rope is shifted by the height, while the ladder below is set to it: at 3, a rope
            // authored at Y 1 starts at 4, a ladder authored at Y 1 starts at 3.
            rope.LocalPosition += new Vector3(0f, m_ladderInitialHeight, 0f);
        }

        if (m_ladderObject != null)
        {
            var ladder = m_ladderObject.Transform;
            ladder.LocalPosition = ladder.LocalPosition with { Y = m_ladderInitialHeight };
        }

        m_onBottom = OnBottomEntered;
        m_onTop = OnTopEntered;
        if (m_bottomTrigger != null)
        {
            m_bottomTrigger.TriggerEnter += m_onBottom;
        }

        if (m_topTrigger != null)
        {
            m_topTrigger.TriggerEnter += m_onTop;
        }

        var crowd = CrowdManager.Instance;
        if (crowd != null)
        {
            crowd.LadderInLevel++;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_bottomTrigger != null && m_onBottom != null)
        {
            m_bottomTrigger.TriggerEnter -= m_onBottom;
        }

        if (m_topTrigger != null && m_onTop != null)
        {
            m_topTrigger.TriggerEnter -= m_onTop;
        }
    }

    protected override void OnUsed(Vector3 direction)
    {
        // Later shots must not restart the drop or schedule the opening again.
        if (UseCount != 0)
        {
            return;
        }

        // Ends at local Y 0, whatever height the ladder was authored at.
        m_ladderObject?.Transform.DoLocalMoveY(0f, DROP_DURATION).SetEase(Ease.OutBounce).SetLink(SceneObject);
        this.InvokeAfter(OPEN_DELAY, OnOpenAccess);
        m_ropeObject?.Use(direction);
        m_landing.Start(Transform.Position.Y);
    }

    protected override void OnUpdate()
    {
        if (UseCount > 0)
        {
            m_landing.Step(Transform.Position.Y, -1f, strictTurn: true, m_soundAmount, m_ladderImpactSound, Transform.Position);
        }
    }

    private void OnBottomEntered(Pawn pawn)
    {
        if (m_ladderObject != null)
        {
            pawn.StartClimbingLadder(m_ladderObject.Transform);
        }
    }

    private void OnTopEntered(Pawn pawn)
    {
        // Local Z times world scale turns the authored offset into world length: 0.5 at scale 2
        // gives 1. Without a point it is 0.
        var forward = m_forwardPoint != null ? m_forwardPoint.LocalPosition.Z * m_forwardPoint.LossyScale.Z : 0f;
        pawn.EndClimbingLadder(forward);
    }
}
