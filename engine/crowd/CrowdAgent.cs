using System.Numerics;

namespace Engine;

/// <summary>
/// A character capsule moved by its world's <see cref="CrowdSystem"/> instead of the physics solver: it joins the
/// crowd when enabled (standing where its transform is) and leaves when disabled. Each fixed step, after the fixed
/// updates, the crowd moves it by <see cref="DesiredVelocity"/>, keeps it apart from its neighbours, slides it along
/// static colliders and stands it on the ground, then moves its object. Its <see cref="Rigidbody"/> (added when
/// missing) is kinematic while the crowd drives it, so its colliders move with it and rays and overlaps still find
/// them; <see cref="SwitchToPhysics"/> hands it to the solver (hit, blasted, killed) and <see cref="SwitchToAgent"/>
/// takes it back. Moving the transform teleports the agent. Sizes are world metres, not scaled by the transform.
/// Its layer is its object's layer; contacts and range look-ups follow the physics layer collision matrix.
/// </summary>
public sealed class CrowdAgent : Behaviour
{
    [Authored]
    private float m_radius = 0.22f;

    [Authored]
    private float m_height = 1.8f;

    [Authored]
    private float m_rangeRadius;

    [Authored]
    private LayerMask m_rangeMask;

    [Authored]
    private LayerMask m_contactMask;

    [Authored]
    private bool m_useGravity = true;

    private Rigidbody? m_body;
    private bool m_bodyWasKinematic;
    private bool m_loggedBadInput;
    private Vector3 m_desired;
    private ICrowdAgentHandler? m_handler;

    /// <summary>Capsule radius in metres.</summary>
    public float Radius
    {
        get => m_radius;
        set
        {
            if (Accept(value, nameof(Radius)))
            {
                m_radius = MathF.Max(0.01f, value);
                System?.RefreshShape(this);
            }
        }
    }

    /// <summary>Capsule height in metres from the feet (the object's position) to the top.</summary>
    public float Height
    {
        get => m_height;
        set
        {
            if (Accept(value, nameof(Height)))
            {
                m_height = MathF.Max(2f * m_radius, value);
                System?.RefreshShape(this);
            }
        }
    }

    /// <summary>
    /// Radius in metres of this agent's range, a sphere around the middle of its capsule; 0 switches it off.
    /// Agents of <see cref="RangeMask"/> whose capsules enter or leave it are reported to <see cref="Handler"/>.
    /// </summary>
    public float RangeRadius
    {
        get => m_rangeRadius;
        set
        {
            if (Accept(value, nameof(RangeRadius)))
            {
                m_rangeRadius = MathF.Max(0f, value);
                System?.RefreshShape(this);
            }
        }
    }

    /// <summary>Layers of the agents this agent's range reports.</summary>
    public int RangeMask
    {
        get => m_rangeMask;
        set
        {
            m_rangeMask = value;
            System?.RefreshShape(this);
        }
    }

    /// <summary>Layers of the agents whose contacts with this one are reported (to both).</summary>
    public int ContactMask
    {
        get => m_contactMask;
        set
        {
            m_contactMask = value;
            System?.RefreshShape(this);
        }
    }

    /// <summary>On: falls and stands on the ground. Off: moves by the full desired velocity, vertical part included (climbing).</summary>
    public bool UseGravity
    {
        get => m_useGravity;
        set
        {
            m_useGravity = value;
            System?.RefreshShape(this);
        }
    }

    /// <summary>
    /// World velocity in metres per second the agent tries to move at; the vertical part counts only without
    /// gravity. A non-finite value is ignored (logged once per agent).
    /// </summary>
    public Vector3 DesiredVelocity
    {
        get => m_desired;
        set
        {
            if (!IsFinite(value))
            {
                LogBadInput(nameof(DesiredVelocity), value);
                return;
            }

            m_desired = value;
            if (System != null)
            {
                System.SetDesired(Slot, value);
            }
        }
    }

    /// <summary>How far the agent moved in the last crowd step, per second (zero when not in a crowd).</summary>
    public Vector3 Velocity => System != null ? System.GetVelocity(Slot) : Vector3.Zero;

    /// <summary>Feet position as of the last crowd step; setting it teleports the agent (and its object) at once.</summary>
    public Vector3 Position
    {
        get => System != null ? System.GetPosition(Slot) : Transform.Position;
        set
        {
            if (!IsFinite(value))
            {
                LogBadInput(nameof(Position), value);
                return;
            }

            Transform.Position = value;
            if (System != null)
            {
                System.Teleport(Slot, value);
                if (m_body != null && m_body.IsActiveAndEnabled)
                {
                    m_body.MovePosition(value);
                }
            }
        }
    }

    /// <summary>Standing on a ground collider or the crowd's ground height after the last step.</summary>
    public bool IsGrounded => System != null && System.IsGrounded(Slot);

    /// <summary>The crowd moves this agent (enabled and not switched to physics).</summary>
    public bool IsDriven => System != null;

    public int Layer => SceneObject.Layer;

    /// <summary>The body the agent drives; dynamic after <see cref="SwitchToPhysics"/>.</summary>
    public Rigidbody? Body => m_body;

    /// <summary>Receives contact and range events; when not set, the first component of the object implementing it, found on enabling.</summary>
    public ICrowdAgentHandler? Handler
    {
        get => m_handler;
        set
        {
            m_handler = value;
            System?.RefreshHandler(this);
        }
    }

    internal CrowdSystem? System { get; set; }

    /// <summary>Index in the crowd's arrays while driven.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>New on every joining (and on <see cref="ResetContacts"/>), so pairs of an earlier life end.</summary>
    internal int Serial { get; set; }


    /// <summary>
    /// The crowd stops driving the agent and its body goes to the solver: dynamic with the agent's velocity
    /// (blasted, knocked over, falling), or kinematic and left where it is (a ragdoll takes over).
    /// </summary>
    public void SwitchToPhysics(bool dynamicBody = true)
    {
        if (System == null)
        {
            return;
        }

        var velocity = Velocity;
        SceneObject.World!.GetSystem<CrowdSystem>().Remove(this);
        if (m_body != null)
        {
            m_body.IsKinematic = !dynamicBody;
            m_body.Velocity = dynamicBody ? velocity : Vector3.Zero;
            m_body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The crowd drives the agent again from where its object stands (stood up, or reused), not moving.</summary>
    public void SwitchToAgent()
    {
        if (System != null || !IsActiveAndEnabled)
        {
            return;
        }

        Join();
    }

    /// <summary>
    /// Writes the agents that the last crowd step found in this agent's range (<see cref="RangeRadius"/>,
    /// <see cref="RangeMask"/>) into <paramref name="results"/> until it is full; returns how many. The crowd finds
    /// them for all agents at once, from the positions at the start of that step (before it moved them); agents
    /// that left the crowd since are left out. None without a range or before the first step.
    /// </summary>
    public int GetAgentsInRange(Span<CrowdAgent> results) => System?.CopyRange(this, results) ?? 0;

    /// <summary>
    /// As <see cref="GetAgentsInRange(Span{CrowdAgent})"/>, with each agent's <see cref="Position"/> beside it in
    /// <paramref name="positions"/> (read from the crowd's arrays, without touching the agents); fills as many as
    /// both spans hold.
    /// </summary>
    public int GetAgentsInRange(Span<CrowdAgent> results, Span<Vector3> positions) => System?.CopyRange(this, results, positions) ?? 0;

    /// <summary>
    /// The agent nearest to this one (feet to feet, as they stand now) among those the last crowd step found in its
    /// range, with its <see cref="Position"/>; null when there is none. Cheaper than copying the range out to pick it.
    /// </summary>
    public CrowdAgent? GetNearestInRange(out Vector3 position)
    {
        if (System == null)
        {
            position = default;
            return null;
        }

        return System.NearestInRange(this, out position);
    }

    /// <summary>Forgets this agent's contacts and range pairs: those still present are reported again as new at the next step.</summary>
    public void ResetContacts() => System?.Renew(this);

    protected override void OnEnable()
    {
        if (SceneObject.World == null)
        {
            return;
        }

        m_body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        m_bodyWasKinematic = m_body.IsKinematic;
        m_body.CrowdAgent = this;
        if (Handler == null)
        {
            var components = SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ICrowdAgentHandler handler)
                {
                    Handler = handler;
                    break;
                }
            }
        }

        m_desired = Vector3.Zero;
        Join();
    }

    protected override void OnDisable()
    {
        SceneObject.World?.FindSystem<CrowdSystem>()?.Remove(this);
        if (m_body != null)
        {
            m_body.CrowdAgent = null;
            m_body.IsKinematic = m_bodyWasKinematic;
            m_body = null;
        }
    }

    private void Join()
    {
        if (m_body != null)
        {
            m_body.IsKinematic = true;
            m_body.Velocity = Vector3.Zero;
            m_body.AngularVelocity = Vector3.Zero;
        }

        SceneObject.World!.GetSystem<CrowdSystem>().Add(this, Transform.Position, m_desired);
    }

    private bool Accept(float value, string name)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        LogBadInput(name, new Vector3(value));
        return false;
    }

    private void LogBadInput(string name, Vector3 value)
    {
        if (m_loggedBadInput)
        {
            return;
        }

        m_loggedBadInput = true;
        Log.Warning($"Crowd agent '{SceneObject.Name}': ignored {name} {value} (not a finite number)");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
