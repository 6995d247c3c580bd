using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

public sealed partial class Pawn
{
    /// <summary>Seconds between two looks for a next waypoint while the pawn has none.</summary>
    private const float RECHECK_WAYPOINT_DELAY = 0.1f;

    /// <summary>Beyond 3 m a zombie focusing the last survivor gives up its candidates.</summary>
    private const float FOCUS_RANGE_SQR = 9f;

    private const float CLIP_FADE = 0.25f;

    /// <summary>Radians to degrees, as the model's yaw uses it.</summary>
    private const float RAD_TO_DEG = 57.29578f;

    /// <summary>Whether the pawn's box touched the camera's view volume at the last frame.</summary>
    public bool IsVisible => m_isVisible;

    public float CurrentSpeed => m_currentSpeed;

    public float RunTimer => m_runTimer;

    public float WakeUpTime => m_wakeUpTime;

    public Transform? ChaseTarget => m_lastClosestOverride;

    public float HelpFXCounter => m_helpFXCounter;

    public float Lifetime => m_lifetime;

    /// <summary>
    /// The pawn's body entered <paramref name="waypoint"/>'s trigger: when it was the target, the pawn goes on to
    /// the first next point open to its team, or has no target when there is none (it stops at its point).
    /// </summary>
    public void OnWayPointReached(WayPoint waypoint)
    {
        if (waypoint != m_targetWayPoint)
        {
            return;
        }

        m_lastWayPoint = waypoint;
        var next = waypoint.GetFirstActiveWayPoint(m_team);
        if (next != null)
        {
            m_targetWayPoint = next;
            m_hasTargetWaypoint = true;
            UpdateTargetPoint();
        }
        else
        {
            m_hasTargetWaypoint = false;
        }
    }

    /// <summary>
    /// The steering, once per physics step and before the crowd moves the agents: dead pawns run their ragdoll
    /// timers, stuck survivors and sleepers idle, climbers and boarders are left to their own scripts, the others
    /// turn towards their chase target or route point and set the agent's velocity.
    /// </summary>
    protected override void OnFixedUpdate()
    {
        if (ApplicationHelper.IsQuitting)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        m_lifetime += dt;
        if (m_inRagdoll)
        {
            HandleRagdollUpdate(dt);
            return;
        }

        if (m_team == Team.STUCK_SURVIVOR || m_spawnType == SpawnType.SLEEP)
        {
            IdleUpdate(dt);
            return;
        }

        if (m_spawnType == SpawnType.CLIMB || m_isSleeping)
        {
            return;
        }

        SearchMissingWayPoint(dt);
        m_timeSinceTargetChange += dt;
        float speed;
        if (m_animationBlockType != AnimationBlockType.NONE)
        {
            speed = 0f;
            m_runTimer = 0f;
            m_animator?.SetFloat(PawnAnimatorIds.AnimStateTime, 0f);
        }
        else
        {
            speed = UpdateSpeed(dt);
            if (speed > 0.1f)
            {
                if (m_runTimer == 0f)
                {
                    // Each run starts at its own phase of the run clip.
                    m_animator?.SetFloat(PawnAnimatorIds.AnimStateTime, Rand.Value);
                }

                m_runTimer += dt;
            }
            else
            {
                m_runTimer = 0f;
                m_animator?.SetFloat(PawnAnimatorIds.AnimStateTime, 0f);
            }
        }

        if (m_team == Team.ZOMBIE)
        {
            var camera = SingletonHelper.Get<CameraController>();
            if (camera != null && camera.HasArrivedToEndPoint && !camera.IsEndGameCameraActive)
            {
                speed *= Dosage.EndSlowMoZombieSpeedFactor.GetValue();
            }
        }

        ApplyVelocity(speed * m_wakeUpTime);
        m_currentSpeed = speed;
        m_updatedPhysicsThisFrame = true;
        ChooseInstancedClip(speed);
        if (m_wakeUpTime < 1f)
        {
            m_wakeUpTime = MathF.Min(1f, m_wakeUpTime + (2f * dt));
        }
    }

    /// <summary>
    /// Every frame: turn the model towards the steering direction (visible pawns only), test the visibility box
    /// against last frame's camera, count down the end-of-route wait and run the power-effect timers.
    /// </summary>
    protected override void OnUpdate()
    {
        if (m_updatedPhysicsThisFrame)
        {
            if (m_isVisible && !m_isClimbing && m_canRotate)
            {
                UpdateRotation();
            }

            m_animator?.SetBool(PawnAnimatorIds.IsWaiting, m_currentSpeed < 1f);
            m_updatedPhysicsThisFrame = false;
        }

        m_bounds.center = Transform.Position;
        var camera = SingletonHelper.Get<CameraController>();
        m_isVisible = camera == null || IsInside(camera.FrustumPlanes, m_bounds);

        var dt = Time.DeltaTime;
        if (m_hasReachedSlowmoWaitTrigger && m_timeBeforeSlowmo > 0f && m_animationBlockType == AnimationBlockType.NONE)
        {
            m_timeBeforeSlowmo -= dt;
            if (m_timeBeforeSlowmo <= 0f)
            {
                camera?.OnEndReached();
            }
        }

        UpdateEffectTimers(dt);
    }

    /// <summary>The model's yaw from the steering direction; a wall climber also pitches along its climb.</summary>
    public void UpdateRotation()
    {
        if (m_characterTransform == null)
        {
            return;
        }

        var yaw = MathF.Atan2(m_currentDir.X, m_currentDir.Z) * RAD_TO_DEG;
        var pitch = m_spawnType == SpawnType.CLIMB
            ? -MathF.Atan2(ZombieClimbDirection.X, ZombieClimbDirection.Y) * RAD_TO_DEG
            : 0f;
        m_characterTransform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
    }

    /// <summary>Sets how long the end-of-route wait lasts once its trigger is reached.</summary>
    public void SetEndOfRouteWait(float seconds)
    {
        m_hasReachedSlowmoWaitTrigger = true;
        m_timeBeforeSlowmo = seconds;
    }

    /// <summary>The speed ramp after a wake-up starts from standstill: full speed, and turning, come back over 0.5 s.</summary>
    internal void StartWakeUpRamp() => m_wakeUpTime = 0f;

    /// <summary>The run or idle clip choice of the physics step, for a given speed.</summary>
    internal void ChooseClipForSpeed(float speed) => ChooseInstancedClip(speed);

    /// <summary>Inside or touching all six planes (each facing inwards); unset planes let everything through.</summary>
    internal static bool IsInside(Engine.Plane[] planes, Bounds box)
    {
        var center = box.center;
        var extents = box.extents;
        for (var i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            var radius = (extents.X * MathF.Abs(n.X)) + (extents.Y * MathF.Abs(n.Y)) + (extents.Z * MathF.Abs(n.Z));
            if (planes[i].GetDistanceToPoint(center) + radius < 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The feet position the steering measures from: the crowd's while it drives the pawn.</summary>
    private Vector3 SteeringPosition => m_agent != null && m_agent.IsDriven ? m_agent.Position : Transform.Position;

    /// <summary>A pawn stopped at a closed branch looks again every 0.1 s from its last waypoint.</summary>
    private void SearchMissingWayPoint(float dt)
    {
        if (m_recheckNextWayPointTimer > RECHECK_WAYPOINT_DELAY && !m_hasTargetWaypoint)
        {
            var next = m_lastWayPoint?.GetFirstActiveWayPoint(m_team);
            if (next != null)
            {
                m_targetWayPoint = next;
                m_hasTargetWaypoint = true;
                UpdateTargetPoint();
            }

            m_recheckNextWayPointTimer = 0f;
        }
        else
        {
            m_recheckNextWayPointTimer += dt;
        }
    }

    /// <summary>
    /// Turns the steering direction towards the chase target or the route point and returns this step's speed:
    /// full while chasing, slowing within 1 m of the route point, 0 near a point with nothing after it.
    /// </summary>
    private float UpdateSpeed(float dt)
    {
        var position = SteeringPosition;
        var target = GetClosestOverride(position);
        if (target != m_lastClosestOverride)
        {
            m_lastClosestOverride = target;
            m_timeSinceTargetChange = 0f;
        }

        var chasing = target != null;
        if (!chasing && m_targetWayPoint == null && !m_isClimbing)
        {
            // Never put on a route: no point to run to, so it stands.
            return 0f;
        }

        Vector3 direction;
        float distance;
        if (m_isClimbing)
        {
            direction = Vector3.UnitY;
            distance = m_speed;
        }
        else
        {
            ComputeDirection(position, target, chasing, out direction, out distance);
        }

        // Sharper turns, and every turn while chasing, off the route or just started, go faster.
        var k = 2f - Vector3.Dot(direction, m_currentDir);
        if (chasing || !m_hasTargetWaypoint || m_runTimer < 1f || m_timeSinceTargetChange < 0.5f)
        {
            k *= 3f;
        }

        // Not renormalised: the direction shortens, and the pawn slows, through a sharp turn.
        var maxTurn = m_wakeUpTime * k * Dosage.TurnSpeed.GetValue() * m_speedFactor * dt;
        m_currentDir = MathX.MoveTowards(m_currentDir, direction, maxTurn);

        if (chasing)
        {
            return m_speed;
        }

        if (distance < 0.5f && !m_hasTargetWaypoint)
        {
            return 0f;
        }

        return MathF.Min(distance * m_speed, m_speed);
    }

    /// <summary>Unit direction and distance to the chase target or the route point; flat waypoints ignore height.</summary>
    private void ComputeDirection(Vector3 position, Transform? overrideTarget, bool hasTarget, out Vector3 direction, out float distance)
    {
        var target = hasTarget && overrideTarget != null ? overrideTarget.Position : m_currentTargetPoint;
        var d = target - position;
        if (m_hasTargetWaypoint && m_targetWayPoint != null && m_targetWayPoint.IsFlatWayPoint && !hasTarget && !m_isClimbing)
        {
            d.Y = 0f;
        }

        var lengthSqr = d.LengthSquared();
        if (lengthSqr <= 0f)
        {
            direction = Vector3.Zero;
            distance = 0f;
            return;
        }

        var inverse = RMathUtils.FastInvSqrt(lengthSqr);
        distance = lengthSqr * inverse;
        direction = d * inverse;
    }

    /// <summary>
    /// The nearest valid chase candidate, walking the list from its end: candidates switched off or pooled, and
    /// those that changed side (a zombie's turned prey, a survivor's joined stuck survivor), are dropped on the way.
    /// Among equal distances the later entry wins.
    /// </summary>
    private Transform? GetClosestOverride(Vector3 position)
    {
        Transform? best = null;
        var bestSqr = float.MaxValue;
        var zombie = m_team == Team.ZOMBIE;
        for (var i = m_targetsInRange.Count - 1; i >= 0; i--)
        {
            var candidate = m_targetsInRange[i];
            if (candidate == null || !candidate.IsActiveAndEnabled)
            {
                m_targetsInRange.RemoveAt(i);
                continue;
            }

            var layerBit = 1 << candidate.SceneObject.Layer;
            if ((zombie && (ZOMBIE_LAYER_MASK & layerBit) != 0 && !m_isFocusingLastSurvivor)
                || (m_team == Team.SURVIVOR && candidate.SceneObject.Layer == SURVIVOR_LAYER))
            {
                m_targetsInRange.RemoveAt(i);
                continue;
            }

            var transform = candidate.Transform;
            var sqr = Vector3.DistanceSquared(transform.Position, position);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = transform;
            }
        }

        if (bestSqr > FOCUS_RANGE_SQR && m_isFocusingLastSurvivor)
        {
            return null;
        }

        return best;
    }

    /// <summary>The agent moves horizontally along the steering direction; vertically only while climbing.</summary>
    private void ApplyVelocity(float s)
    {
        if (m_agent != null && m_agent.IsDriven)
        {
            m_agent.DesiredVelocity = new Vector3(m_currentDir.X * s, m_isClimbing ? m_currentDir.Y * s : 0f, m_currentDir.Z * s);
        }
        else if (m_body != null && !m_body.IsKinematic)
        {
            var vertical = m_isClimbing ? m_currentDir.Y * s : m_body.Velocity.Y;
            m_body.Velocity = new Vector3(m_currentDir.X * s, vertical, m_currentDir.Z * s);
        }
    }

    /// <summary>Stuck survivors and sleeping zombies: their idle clip, a help or sleep effect every 2 to 6 s, no sliding.</summary>
    private void IdleUpdate(float dt)
    {
        if (m_animInstancing != null && m_animInstancing.Enabled)
        {
            if (m_team == Team.STUCK_SURVIVOR)
            {
                PlayInstancedClip(SURVIVOR_IDLE_ANIM_ID);
            }
            else if (m_animInstancing.CurrentClip != WAKE_UP_ANIM_ID)
            {
                PlayInstancedClip(SLEEP_IDLE_ANIM_ID);
            }
        }

        if (m_helpFXCounter >= 0f)
        {
            m_helpFXCounter -= dt;
        }
        else if (!PawnFXManager.PawnFXDisabled)
        {
            m_helpFXCounter = Rand.Range(2f, 6f);
            var position = (m_headCollider != null ? m_headCollider.Transform.Position : Transform.Position) + Vector3.UnitY;
            PawnFXManager.Instance?.PlayIdleFX(m_team == Team.STUCK_SURVIVOR, position);
        }
        else
        {
            m_helpFXCounter -= dt;
        }

        if (m_agent != null && m_agent.IsDriven)
        {
            m_agent.DesiredVelocity = Vector3.Zero;
        }
        else if (m_body != null && !m_body.IsKinematic)
        {
            m_body.Velocity = new Vector3(0f, m_body.Velocity.Y, 0f);
        }
    }

    private void PlayInstancedClip(int clip)
    {
        if (m_animInstancing != null && m_animInstancing.CurrentClip != clip)
        {
            m_animInstancing.Play(clip);
        }
    }

    /// <summary>In AUTO mode, run or idle by speed (1 m/s and above runs); a new run clip takes the run's speed and phase.</summary>
    private void ChooseInstancedClip(float speed)
    {
        if (m_instancingMode != InstancingMode.AUTO || m_animInstancing == null)
        {
            return;
        }

        var survivor = m_team == Team.SURVIVOR;
        var run = speed >= 1f;
        var clip = run
            ? (survivor ? SURVIVOR_RUN_ANIM_ID : ZOMBIE_RUN_ANIM_ID)
            : (survivor ? SURVIVOR_IDLE_ANIM_ID : ZOMBIE_IDLE_ANIM_ID);
        if (m_animInstancing.CurrentClip != clip)
        {
            var phase = 0f;
            if (run && m_animator != null)
            {
                m_animInstancing.Speed = m_animator.GetFloat(PawnAnimatorIds.AnimSpeed);
                phase = m_animator.GetFloat(PawnAnimatorIds.AnimStateTime);
            }

            m_animInstancing.CrossFade(clip, CLIP_FADE, phase);
        }

        if (!m_animInstancing.Enabled && PawnInstancing.UseInstancing)
        {
            ApplyInstancingMode(InstancingMode.AUTO);
        }
    }

    /// <summary>Laser time fades when no beam added to it this frame; a caught fire keeps growing by itself.</summary>
    private void UpdateEffectTimers(float dt)
    {
        switch (m_effectType)
        {
            case EffectType.LASER:
                if (m_effectDuration <= m_lastEffectDuration)
                {
                    DecayEffect(dt);
                }

                LaserDamageStep();
                break;
            case EffectType.FIRE:
                if (m_effectDuration >= Dosage.FireHoldDuration.GetValue())
                {
                    m_effectDuration += dt;
                }
                else if (m_effectDuration <= m_lastEffectDuration)
                {
                    DecayEffect(dt);
                }

                FireDamageStep();
                break;
        }

        m_lastEffectDuration = m_effectDuration;
    }

    /// <summary>An effect no longer fed runs down; below 0 it is over.</summary>
    private void DecayEffect(float dt)
    {
        m_effectDuration -= dt;
        if (m_effectDuration < 0f)
        {
            m_effectType = EffectType.NONE;
            m_effectDuration = 0f;
        }
    }

    /// <summary>The laser's damage on this pawn for the frame, supplied with the laser power.</summary>
    partial void LaserDamageStep();

    /// <summary>The fire's damage on this pawn for the frame, supplied with the fire power.</summary>
    partial void FireDamageStep();
}
