using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The character agents of one <see cref="World"/> (<c>World.GetSystem&lt;CrowdSystem&gt;()</c>), kept as arrays
/// (position, velocity, size, layer) and bucketed in a uniform grid of columns over the ground plane. Each fixed
/// step, after the fixed updates and before the physics step: teleports are taken from the transforms, contacts and
/// range pairs are found from the grid, agents move by their desired velocities (gravity for the vertical part)
/// while overlapping neighbours push apart, static colliders push them out (they slide along walls) and the ground
/// holds them up; then their objects move and the contact and range events are delivered. Cost grows with the
/// number of agents and their close neighbours; a steady step allocates nothing.
/// </summary>
public sealed partial class CrowdSystem : WorldSystem
{
    /// <summary>A transform this far from where the crowd left it has been moved by someone else: the agent teleports.</summary>
    private const float TeleportTolerance = 1e-3f;

    /// <summary>Capsules closer than this (beyond touching) count as in contact.</summary>
    private const float ContactOffset = 0.01f;

    private const ulong RangeKeyBit = 1UL << 63;

    private CrowdAgent[] m_agents = new CrowdAgent[64];
    private Transform[] m_transforms = new Transform[64];
    private SceneObject[] m_objects = new SceneObject[64];
    private Rigidbody?[] m_bodies = new Rigidbody?[64];
    private Vector3[] m_position = new Vector3[64];
    private Vector3[] m_velocity = new Vector3[64];
    private Vector3[] m_desired = new Vector3[64];
    private Vector3[] m_push = new Vector3[64];
    private float[] m_radius = new float[64];
    private float[] m_height = new float[64];
    private float[] m_range = new float[64];
    private int[] m_layer = new int[64];
    private int[] m_contactMask = new int[64];
    private int[] m_rangeMask = new int[64];
    private int[] m_serial = new int[64];
    private bool[] m_gravity = new bool[64];
    private bool[] m_grounded = new bool[64];

    /// <summary>Per slot: the transform's version after the crowd last wrote it itself (int.MinValue when it went through the body).</summary>
    private int[] m_writtenVersion = new int[64];
    private int m_count;
    private int m_nextSerial;
    private float m_maxRadius;

    private int[] m_cellOf = new int[64];
    private int[] m_cellStart = new int[65];
    private int m_gridX;
    private int m_gridZ;
    private int m_gridWidth;
    private int m_gridDepth;
    private float m_gridInverse = 1f;
    private float m_gridCell = 1f;
    private bool m_gridDirty = true;
    private float m_cellSize = 2f;

    /// <summary>The slots of the agents found in the last step's ranges, one run per agent.</summary>
    private int[] m_rangeFoundSlot = new int[256];

    /// <summary>The same agents as references, taken down when one leaves the crowd before the next step (see <see cref="m_rangeAgentsKept"/>).</summary>
    private CrowdAgent[] m_rangeFound = new CrowdAgent[256];

    /// <summary>Per slot: where in <see cref="m_rangeFoundSlot"/> the last step left the agents in its range, and how many.</summary>
    private int[] m_rangeFirst = new int[64];
    private int[] m_rangeCount = new int[64];

    /// <summary>Per slot: the agent has a handler, so its range pairs are kept for events.</summary>
    private bool[] m_hasHandler = new bool[64];
    private int m_rangeFoundCount;

    /// <summary>An agent left since the last step: the range lists are read from <see cref="m_rangeFound"/>, slots no longer hold.</summary>
    private bool m_rangeAgentsKept;

    private CrowdPairSet m_pairs = new();
    private CrowdPairSet m_lastPairs = new();
    private CrowdEvent[] m_events = new CrowdEvent[64];
    private int m_eventCount;

    private PhysicsWorld m_physics = null!;

    /// <summary>Before the physics step (order 0), so the bodies the agents drive move in the same step.</summary>
    public override int Order => -50;

    public int Count => m_count;

    /// <summary>
    /// Side of the grid's columns in metres (wider when the crowd spreads very far): about a typical range's radius
    /// when agents have ranges, else about twice a typical agent's radius.
    /// </summary>
    public float CellSize
    {
        get => m_cellSize;
        set
        {
            m_cellSize = float.IsFinite(value) ? MathF.Max(0.25f, value) : 2f;
            m_gridDirty = true;
        }
    }

    /// <summary>Height of a ground plane under the whole level (none by default); ground colliders hold agents up too.</summary>
    public float GroundHeight { get; set; } = float.NegativeInfinity;

    /// <summary>Steps up to this height in metres are climbed; walking down, agents stay on ground this far below them.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Share of an overlap between two agents removed per step (0 ghosts through, 1 hard shoves).</summary>
    public float SeparationStiffness { get; set; } = 0.5f;

    /// <summary>
    /// Writes the agents of <paramref name="layerMask"/> whose capsules touch the sphere into <paramref name="results"/>
    /// until it is full; returns how many. Positions are those of the last step (or of a later <see cref="CrowdAgent.Position"/>).
    /// </summary>
    public int QueryRange(Vector3 position, float radius, int layerMask, CrowdAgent[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Query(position, radius, layerMask, results, null);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the agents of <paramref name="layerMask"/> whose capsules touch the sphere.</summary>
    public int QueryRange(Vector3 position, float radius, int layerMask, List<CrowdAgent> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        return Query(position, radius, layerMask, null, results);
    }

    protected internal override void OnCreated() => m_physics = World.GetSystem<PhysicsWorld>();

    protected internal override void OnFixedStep() => Step(World.Time.FixedDeltaTime);

    protected internal override void OnDispose()
    {
        Array.Clear(m_agents);
        Array.Clear(m_transforms);
        Array.Clear(m_objects);
        Array.Clear(m_bodies);
        m_count = 0;
        m_pairs.ReleaseReferences();
        m_lastPairs.ReleaseReferences();
        Array.Clear(m_events);
        Array.Clear(m_rangeFound);
        m_rangeAgentsKept = false;
        m_rangeFoundCount = 0;
        ClearStatics();
    }

    internal void Add(CrowdAgent agent, Vector3 position, Vector3 desired)
    {
        if (agent.System != null)
        {
            return;
        }

        if (m_count == m_agents.Length)
        {
            Grow(m_count * 2);
        }

        var slot = m_count++;
        m_agents[slot] = agent;
        m_transforms[slot] = agent.Transform;
        m_objects[slot] = agent.SceneObject;
        m_bodies[slot] = agent.Body;
        if (agent.Body != null)
        {
            agent.Body.CrowdDriven = true;
        }
        m_position[slot] = position;
        m_velocity[slot] = Vector3.Zero;
        m_desired[slot] = desired;
        m_grounded[slot] = false;
        m_writtenVersion[slot] = int.MinValue;
        m_layer[slot] = agent.SceneObject.Layer & 31;
        agent.System = this;
        agent.Slot = slot;
        agent.Serial = ++m_nextSerial & int.MaxValue;
        m_serial[slot] = agent.Serial;
        m_rangeCount[slot] = 0;
        m_hasHandler[slot] = agent.Handler != null;
        RefreshShape(agent);
        m_gridDirty = true;
    }

    internal void Remove(CrowdAgent agent)
    {
        var slot = agent.Slot;
        if (agent.System != this || slot < 0 || slot >= m_count || m_agents[slot] != agent)
        {
            return;
        }

        KeepRangeAgents();
        var last = --m_count;
        if (slot != last)
        {
            m_agents[slot] = m_agents[last];
            m_transforms[slot] = m_transforms[last];
            m_objects[slot] = m_objects[last];
            m_bodies[slot] = m_bodies[last];
            m_position[slot] = m_position[last];
            m_velocity[slot] = m_velocity[last];
            m_desired[slot] = m_desired[last];
            m_radius[slot] = m_radius[last];
            m_height[slot] = m_height[last];
            m_range[slot] = m_range[last];
            m_layer[slot] = m_layer[last];
            m_contactMask[slot] = m_contactMask[last];
            m_rangeMask[slot] = m_rangeMask[last];
            m_serial[slot] = m_serial[last];
            m_gravity[slot] = m_gravity[last];
            m_grounded[slot] = m_grounded[last];
            m_writtenVersion[slot] = m_writtenVersion[last];
            m_rangeFirst[slot] = m_rangeFirst[last];
            m_rangeCount[slot] = m_rangeCount[last];
            m_hasHandler[slot] = m_hasHandler[last];
            m_agents[slot].Slot = slot;
        }

        m_agents[last] = null!;
        m_transforms[last] = null!;
        m_objects[last] = null!;
        m_bodies[last] = null;
        if (agent.Body != null)
        {
            agent.Body.CrowdDriven = false;
        }

        agent.System = null;
        agent.Slot = -1;
        m_gridDirty = true;
    }

    /// <summary>Copies the agent's sizes, masks and gravity switch into the arrays.</summary>
    internal void RefreshShape(CrowdAgent agent)
    {
        var slot = agent.Slot;
        m_radius[slot] = agent.Radius;
        m_maxRadius = MathF.Max(m_maxRadius, agent.Radius);
        m_height[slot] = MathF.Max(agent.Height, 2f * agent.Radius);
        m_range[slot] = agent.RangeRadius;
        m_rangeMask[slot] = agent.RangeMask;
        m_contactMask[slot] = agent.ContactMask;
        m_gravity[slot] = agent.UseGravity;
        m_gridDirty = true;
    }

    internal void RefreshHandler(CrowdAgent agent) => m_hasHandler[agent.Slot] = agent.Handler != null;

    internal void Renew(CrowdAgent agent)
    {
        agent.Serial = ++m_nextSerial & int.MaxValue;
        m_serial[agent.Slot] = agent.Serial;
    }

    internal void SetDesired(int slot, Vector3 desired) => m_desired[slot] = desired;

    internal Vector3 GetVelocity(int slot) => m_velocity[slot];

    internal Vector3 GetPosition(int slot) => m_position[slot];

    internal bool IsGrounded(int slot) => m_grounded[slot];

    internal void Teleport(int slot, Vector3 position)
    {
        m_position[slot] = position;
        m_gridDirty = true;
    }

    /// <summary>One crowd step of <paramref name="dt"/> seconds, then its events.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        m_pairs.Clear();
        if (m_count > 0)
        {
            SyncFromTransforms();
            EnsureGrid();
            FindPairsAndPushes();
            GatherStatics();
            Move(dt);
            WriteToObjects();
            EnsureGrid();
        }
        else if (m_staticCount > 0)
        {
            // Nothing slides on them until agents come back (gathered anew then); held here they would keep
            // destroyed level geometry alive.
            ClearStatics();
        }

        if (m_count == 0)
        {
            ReleaseRangeAgents();
        }

        CollectEvents();
        (m_pairs, m_lastPairs) = (m_lastPairs, m_pairs);
        DeliverEvents();
    }

    /// <summary>Takes moved transforms as teleports and the objects' current layers.</summary>
    private void SyncFromTransforms()
    {
        var maxRadius = 0f;
        for (var i = 0; i < m_count; i++)
        {
            // A root transform nobody wrote since the crowd's own move (directly, or by the physics step through the
            // body) stands where the crowd left it: its world matrix need not be built to tell.
            var transform = m_transforms[i];
            var version = transform.Version;
            var body = m_bodies[i];
            var untouched = transform.Parent == null && (version == m_writtenVersion[i]
                || (body != null && version == body.TransformVersion && body.PosePosition == m_position[i]));
            if (!untouched)
            {
                var position = transform.Position;
                if (Vector3.DistanceSquared(position, m_position[i]) > TeleportTolerance * TeleportTolerance && IsFinite(position))
                {
                    m_position[i] = position;
                    m_gridDirty = true;
                }
            }

            var layer = m_objects[i].Layer & 31;
            if (layer != m_layer[i])
            {
                m_layer[i] = layer;
                m_gridDirty = true;
            }

            maxRadius = MathF.Max(maxRadius, m_radius[i]);
        }

        m_maxRadius = maxRadius;
    }

    /// <summary>Moves each agent's object: through its kinematic body when it has one (the solver then sees its speed), else directly.</summary>
    private void WriteToObjects()
    {
        for (var i = 0; i < m_count; i++)
        {
            var body = m_bodies[i];
            if (body != null && body.IsActiveAndEnabled && body.IsKinematic)
            {
                body.MovePosition(m_position[i]);
                m_writtenVersion[i] = int.MinValue;
            }
            else
            {
                m_transforms[i].Position = m_position[i];
                m_writtenVersion[i] = m_transforms[i].Version;
            }
        }
    }

    /// <summary>
    /// Sorts the agents by column of a dense grid over their bounds (a counting sort), with their positions, sizes
    /// and layers copied in that order: the agents of a row of columns are then one run of the arrays. A crowd spread
    /// too thin for the grid's budget of columns gets wider columns.
    /// </summary>
    private void EnsureGrid()
    {
        if (!m_gridDirty)
        {
            return;
        }

        m_gridDirty = false;
        if (m_count == 0)
        {
            m_gridWidth = 0;
            m_gridDepth = 0;
            return;
        }

        var min = m_position[0];
        var max = min;
        for (var i = 1; i < m_count; i++)
        {
            // Positions are finite (moves that are not get stopped): the plain instructions will do.
            min = Vector3.MinNative(min, m_position[i]);
            max = Vector3.MaxNative(max, m_position[i]);
        }

        var limit = Math.Max(4096L, 4L * m_count);
        var cell = m_cellSize;
        while (true)
        {
            var inverse = 1f / cell;
            m_gridX = CellOf(min.X, inverse);
            m_gridZ = CellOf(min.Z, inverse);
            m_gridWidth = CellOf(max.X, inverse) - m_gridX + 1;
            m_gridDepth = CellOf(max.Z, inverse) - m_gridZ + 1;
            if ((long)m_gridWidth * m_gridDepth <= limit)
            {
                m_gridInverse = inverse;
                m_gridCell = cell;
                break;
            }

            cell *= 2f;
        }

        var cells = m_gridWidth * m_gridDepth;
        if (m_cellStart.Length < cells + 1)
        {
            m_cellStart = new int[Math.Max(cells + 1, m_cellStart.Length * 2)];
        }

        var start = m_cellStart;
        Array.Clear(start, 0, cells + 1);
        for (var i = 0; i < m_count; i++)
        {
            var c = (CellOf(m_position[i].Z, m_gridInverse) - m_gridZ) * m_gridWidth + CellOf(m_position[i].X, m_gridInverse) - m_gridX;
            m_cellOf[i] = c;
            start[c]++;
        }

        var end = 0;
        for (var c = 0; c < cells; c++)
        {
            end += start[c];
            start[c] = end;
        }

        start[cells] = m_count;
        for (var i = m_count - 1; i >= 0; i--)
        {
            m_laneAgent[--start[m_cellOf[i]]] = i;
        }

        // In grid order, so the lanes are written one after another.
        for (var t = 0; t < m_count; t++)
        {
            FillLanes(t, m_laneAgent[t]);
        }
    }

    /// <summary>The grid's columns (clamped to it) that a circle of <paramref name="reach"/> covers; false when none.</summary>
    private bool Columns(Vector3 center, float reach, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, CellOf(center.X - reach, m_gridInverse) - m_gridX);
        x1 = Math.Min(m_gridWidth - 1, CellOf(center.X + reach, m_gridInverse) - m_gridX);
        z0 = Math.Max(0, CellOf(center.Z - reach, m_gridInverse) - m_gridZ);
        z1 = Math.Min(m_gridDepth - 1, CellOf(center.Z + reach, m_gridInverse) - m_gridZ);
        return x0 <= x1 && z0 <= z1;
    }

    /// <summary>Copies the agents found in <paramref name="agent"/>'s range by the last step into <paramref name="results"/>; returns how many.</summary>
    internal int CopyRange(CrowdAgent agent, Span<CrowdAgent> results, Span<Vector3> positions)
    {
        if (positions.Length < results.Length)
        {
            results = results[..positions.Length];
        }

        var count = CopyRange(agent, results);
        for (var k = 0; k < count; k++)
        {
            positions[k] = m_position[results[k].Slot];
        }

        return count;
    }

    internal int CopyRange(CrowdAgent agent, Span<CrowdAgent> results)
    {
        var first = m_rangeFirst[agent.Slot];
        var found = m_rangeCount[agent.Slot];
        if (!m_rangeAgentsKept)
        {
            // Nobody left the crowd since the step: the slots still name the agents.
            var whole = Math.Min(found, results.Length);
            var slots = m_rangeFoundSlot.AsSpan(first, whole);
            for (var k = 0; k < slots.Length; k++)
            {
                results[k] = m_agents[slots[k]];
            }

            return whole;
        }

        var count = 0;
        var end = first + found;
        for (var k = first; k < end && count < results.Length; k++)
        {
            var other = m_rangeFound[k];
            if (other.System == this)
            {
                results[count++] = other;
            }
        }

        return count;
    }

    /// <summary>
    /// The agent nearest to <paramref name="agent"/>'s feet (positions as they are now) among those the last step
    /// found in its range, and its position; null when none. Of agents equally near, the first found.
    /// </summary>
    internal CrowdAgent? NearestInRange(CrowdAgent agent, out Vector3 position)
    {
        var from = m_position[agent.Slot];
        var first = m_rangeFirst[agent.Slot];
        var end = first + m_rangeCount[agent.Slot];
        var best = float.PositiveInfinity;
        var nearest = -1;
        if (!m_rangeAgentsKept)
        {
            var slots = m_rangeFoundSlot.AsSpan(first, end - first);
            for (var k = 0; k < slots.Length; k++)
            {
                // Without branching: which one is nearer is a coin toss.
                var j = slots[k];
                var d = Vector3.DistanceSquared(m_position[j], from);
                var nearer = d < best;
                best = nearer ? d : best;
                nearest = nearer ? j : nearest;
            }
        }
        else
        {
            for (var k = first; k < end; k++)
            {
                var other = m_rangeFound[k];
                if (other.System != this)
                {
                    continue;
                }

                var d = Vector3.DistanceSquared(m_position[other.Slot], from);
                if (d < best)
                {
                    best = d;
                    nearest = other.Slot;
                }
            }
        }

        if (nearest < 0)
        {
            position = default;
            return null;
        }

        position = m_position[nearest];
        return m_agents[nearest];
    }

    /// <summary>Whether the capsule of the agent at grid place <paramref name="t"/> (a vertical segment swept by its radius) touches the sphere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Touches(int t, Vector3 center, float radius)
    {
        var r = m_laneRadius[t];
        var reach = radius + r;
        var dx = center.X - m_laneX[t];
        var dz = center.Z - m_laneZ[t];
        var flat = dx * dx + dz * dz;
        if (flat > reach * reach)
        {
            // Most candidates are too far across; the height cannot bring them closer.
            return false;
        }

        var y = MathF.Min(MathF.Max(center.Y, m_laneLow[t]), m_laneHigh[t]);
        var dy = center.Y - y;
        return dx * dx + dy * dy + dz * dz <= reach * reach;
    }

    private int Query(Vector3 position, float radius, int layerMask, CrowdAgent[]? array, List<CrowdAgent>? list)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return 0;
        }

        if (array != null && array.Length == 0)
        {
            return 0;
        }

        EnsureGrid();
        var count = 0;
        if (m_count == 0 || !Columns(position, radius + m_maxRadius, out var x0, out var x1, out var z0, out var z1))
        {
            return 0;
        }

        var reach = radius + m_maxRadius;
        for (var row = z0; row <= z1; row++)
        {
            if (!RowSpan(position, reach, row, x0, x1, out var a, out var b))
            {
                continue;
            }

            var first = row * m_gridWidth;
            var stop = m_cellStart[first + b + 1];
            for (var t = m_cellStart[first + a]; t < stop; t++)
            {
                if ((layerMask & m_laneBit[t]) != 0 && Touches(t, position, radius) && !Emit(m_laneAgent[t], array, list, ref count))
                {
                    return count;
                }
            }
        }

        return count;
    }

    /// <summary>Adds a result; false once the caller's array is full.</summary>
    private bool Emit(int j, CrowdAgent[]? array, List<CrowdAgent>? list, ref int count)
    {
        if (array != null)
        {
            array[count++] = m_agents[j];
            return count < array.Length;
        }

        list!.Add(m_agents[j]);
        count++;
        return true;
    }

    private void Grow(int size)
    {
        Array.Resize(ref m_agents, size);
        Array.Resize(ref m_transforms, size);
        Array.Resize(ref m_objects, size);
        Array.Resize(ref m_bodies, size);
        Array.Resize(ref m_position, size);
        Array.Resize(ref m_velocity, size);
        Array.Resize(ref m_desired, size);
        Array.Resize(ref m_push, size);
        Array.Resize(ref m_radius, size);
        Array.Resize(ref m_height, size);
        Array.Resize(ref m_range, size);
        Array.Resize(ref m_layer, size);
        Array.Resize(ref m_contactMask, size);
        Array.Resize(ref m_rangeMask, size);
        Array.Resize(ref m_serial, size);
        Array.Resize(ref m_gravity, size);
        Array.Resize(ref m_grounded, size);
        Array.Resize(ref m_writtenVersion, size);
        Array.Resize(ref m_cellOf, size);
        GrowLanes(size + Lanes);
        Array.Resize(ref m_rangeFirst, size);
        Array.Resize(ref m_rangeCount, size);
        Array.Resize(ref m_rangeCursor, size);
        Array.Resize(ref m_hasHandler, size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float value, float inverseCell)
    {
        var cell = MathF.Floor(value * inverseCell);
        return (int)Math.Clamp(cell, -1_000_000f, 1_000_000f);
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 83492791);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

}
