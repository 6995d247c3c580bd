using System.Numerics;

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
    private int m_count;
    private int m_nextSerial;
    private float m_maxRadius;

    private int[] m_cellX = new int[64];
    private int[] m_cellZ = new int[64];
    private int[] m_bucketOf = new int[64];
    private int[] m_sorted = new int[64];
    private int[] m_bucketStart = new int[129];
    private int m_bucketMask = 127;
    private bool m_gridDirty = true;
    private float m_cellSize = 1f;

    private CrowdPairSet m_pairs = new();
    private CrowdPairSet m_lastPairs = new();
    private CrowdEvent[] m_events = new CrowdEvent[64];
    private int m_eventCount;

    private PhysicsWorld m_physics = null!;

    /// <summary>Before the physics step (order 0), so the bodies the agents drive move in the same step.</summary>
    public override int Order => -50;

    public int Count => m_count;

    /// <summary>Side of the grid's columns in metres, about twice a typical agent's radius or more.</summary>
    public float CellSize
    {
        get => m_cellSize;
        set
        {
            m_cellSize = float.IsFinite(value) ? MathF.Max(0.25f, value) : 1f;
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
        Array.Clear(m_bodies);
        m_count = 0;
        m_pairs.ReleaseReferences();
        m_lastPairs.ReleaseReferences();
        Array.Clear(m_events);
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
        m_bodies[slot] = agent.Body;
        m_position[slot] = position;
        m_velocity[slot] = Vector3.Zero;
        m_desired[slot] = desired;
        m_grounded[slot] = false;
        m_layer[slot] = agent.SceneObject.Layer & 31;
        agent.System = this;
        agent.Slot = slot;
        agent.Serial = ++m_nextSerial & int.MaxValue;
        m_serial[slot] = agent.Serial;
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

        var last = --m_count;
        if (slot != last)
        {
            m_agents[slot] = m_agents[last];
            m_transforms[slot] = m_transforms[last];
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
            m_agents[slot].Slot = slot;
        }

        m_agents[last] = null!;
        m_transforms[last] = null!;
        m_bodies[last] = null;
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
    }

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
            var position = m_transforms[i].Position;
            if (Vector3.DistanceSquared(position, m_position[i]) > TeleportTolerance * TeleportTolerance)
            {
                m_position[i] = position;
                m_gridDirty = true;
            }

            m_layer[i] = m_agents[i].SceneObject.Layer & 31;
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
            }
            else
            {
                m_transforms[i].Position = m_position[i];
            }
        }
    }

    /// <summary>Buckets the agents by column: a counting sort into a hash table twice their number.</summary>
    private void EnsureGrid()
    {
        if (!m_gridDirty)
        {
            return;
        }

        m_gridDirty = false;
        var buckets = 128;
        while (buckets < m_count * 2)
        {
            buckets *= 2;
        }

        if (m_bucketStart.Length < buckets + 1)
        {
            m_bucketStart = new int[buckets + 1];
        }

        m_bucketMask = buckets - 1;
        var start = m_bucketStart;
        Array.Clear(start, 0, buckets + 1);
        var inverse = 1f / m_cellSize;
        for (var i = 0; i < m_count; i++)
        {
            var x = CellOf(m_position[i].X, inverse);
            var z = CellOf(m_position[i].Z, inverse);
            m_cellX[i] = x;
            m_cellZ[i] = z;
            var bucket = Hash(x, z) & m_bucketMask;
            m_bucketOf[i] = bucket;
            start[bucket]++;
        }

        var end = 0;
        for (var b = 0; b < buckets; b++)
        {
            end += start[b];
            start[b] = end;
        }

        start[buckets] = m_count;
        for (var i = m_count - 1; i >= 0; i--)
        {
            m_sorted[--start[m_bucketOf[i]]] = i;
        }
    }

    /// <summary>
    /// Each pair of neighbours once: overlapping capsules push apart (half each), touching ones make a contact
    /// when either side listens for the other's layer; then the ranges of the agents that have one.
    /// </summary>
    private void FindPairsAndPushes()
    {
        var inverse = 1f / m_cellSize;
        var stiffness = Math.Clamp(SeparationStiffness, 0f, 1f) * 0.5f;
        var matrix = m_physics.LayerCollisionMasks;
        Array.Clear(m_push, 0, m_count);
        for (var i = 0; i < m_count; i++)
        {
            var p = m_position[i];
            var radius = m_radius[i];
            var height = m_height[i];
            var layerMask = matrix[m_layer[i]];
            var reach = radius + m_maxRadius + ContactOffset;
            var x0 = CellOf(p.X - reach, inverse);
            var x1 = CellOf(p.X + reach, inverse);
            var z0 = CellOf(p.Z - reach, inverse);
            var z1 = CellOf(p.Z + reach, inverse);
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var cz = z0; cz <= z1; cz++)
                {
                    var bucket = Hash(cx, cz) & m_bucketMask;
                    var stop = m_bucketStart[bucket + 1];
                    for (var k = m_bucketStart[bucket]; k < stop; k++)
                    {
                        var j = m_sorted[k];
                        if (j <= i || m_cellX[j] != cx || m_cellZ[j] != cz || (layerMask & (1 << m_layer[j])) == 0)
                        {
                            continue;
                        }

                        var q = m_position[j];
                        if (p.Y >= q.Y + m_height[j] || q.Y >= p.Y + height)
                        {
                            continue;
                        }

                        var dx = q.X - p.X;
                        var dz = q.Z - p.Z;
                        var sum = radius + m_radius[j];
                        var distanceSq = dx * dx + dz * dz;
                        var touch = sum + ContactOffset;
                        if (distanceSq > touch * touch)
                        {
                            continue;
                        }

                        if (distanceSq < sum * sum)
                        {
                            var distance = MathF.Sqrt(distanceSq);
                            Vector3 normal;
                            if (distance > 1e-5f)
                            {
                                normal = new Vector3(dx / distance, 0f, dz / distance);
                            }
                            else
                            {
                                // Agents on one spot part in a direction of their own, the same every run.
                                var angle = (m_serial[i] * 0.618034f + m_serial[j] * 0.414214f) * MathF.Tau;
                                normal = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                            }

                            var push = normal * ((sum - distance) * stiffness);
                            m_push[i] -= push;
                            m_push[j] += push;
                        }

                        if ((m_contactMask[i] & (1 << m_layer[j])) != 0 || (m_contactMask[j] & (1 << m_layer[i])) != 0)
                        {
                            var a = m_serial[i];
                            var b = m_serial[j];
                            var key = a < b ? ((ulong)a << 32) | (uint)b : ((ulong)b << 32) | (uint)a;
                            m_pairs.Add(key, m_agents[i], m_agents[j]);
                        }
                    }
                }
            }
        }

        for (var i = 0; i < m_count; i++)
        {
            if (m_range[i] > 0f && m_rangeMask[i] != 0)
            {
                FindRange(i, inverse, matrix);
            }
        }
    }

    private void FindRange(int i, float inverse, int[] matrix)
    {
        var range = m_range[i];
        var center = m_position[i] + new Vector3(0f, m_height[i] * 0.5f, 0f);
        var mask = m_rangeMask[i] & matrix[m_layer[i]];
        var reach = range + m_maxRadius;
        var x0 = CellOf(center.X - reach, inverse);
        var x1 = CellOf(center.X + reach, inverse);
        var z0 = CellOf(center.Z - reach, inverse);
        var z1 = CellOf(center.Z + reach, inverse);
        var owner = (ulong)m_serial[i] << 32;
        for (var cx = x0; cx <= x1; cx++)
        {
            for (var cz = z0; cz <= z1; cz++)
            {
                var bucket = Hash(cx, cz) & m_bucketMask;
                var stop = m_bucketStart[bucket + 1];
                for (var k = m_bucketStart[bucket]; k < stop; k++)
                {
                    var j = m_sorted[k];
                    if (j == i || m_cellX[j] != cx || m_cellZ[j] != cz || (mask & (1 << m_layer[j])) == 0)
                    {
                        continue;
                    }

                    if (Touches(j, center, range))
                    {
                        m_pairs.Add(RangeKeyBit | owner | (uint)m_serial[j], m_agents[i], m_agents[j]);
                    }
                }
            }
        }
    }

    /// <summary>Whether agent <paramref name="j"/>'s capsule (a vertical segment swept by its radius) touches the sphere.</summary>
    private bool Touches(int j, Vector3 center, float radius)
    {
        var q = m_position[j];
        var r = m_radius[j];
        var low = q.Y + r;
        var y = MathF.Min(MathF.Max(center.Y, low), MathF.Max(low, q.Y + m_height[j] - r));
        var dx = center.X - q.X;
        var dy = center.Y - y;
        var dz = center.Z - q.Z;
        var reach = radius + r;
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
        var inverse = 1f / m_cellSize;
        var reach = radius + m_maxRadius;
        var x0 = CellOf(position.X - reach, inverse);
        var x1 = CellOf(position.X + reach, inverse);
        var z0 = CellOf(position.Z - reach, inverse);
        var z1 = CellOf(position.Z + reach, inverse);
        var count = 0;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > m_count)
        {
            // A sphere wider than the crowd: every agent once is cheaper than every column.
            for (var j = 0; j < m_count; j++)
            {
                if ((layerMask & (1 << m_layer[j])) != 0 && Touches(j, position, radius) && !Emit(j, array, list, ref count))
                {
                    return count;
                }
            }

            return count;
        }

        for (var cx = x0; cx <= x1; cx++)
        {
            for (var cz = z0; cz <= z1; cz++)
            {
                var bucket = Hash(cx, cz) & m_bucketMask;
                var stop = m_bucketStart[bucket + 1];
                for (var k = m_bucketStart[bucket]; k < stop; k++)
                {
                    var j = m_sorted[k];
                    if (m_cellX[j] == cx && m_cellZ[j] == cz && (layerMask & (1 << m_layer[j])) != 0 && Touches(j, position, radius)
                        && !Emit(j, array, list, ref count))
                    {
                        return count;
                    }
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
        Array.Resize(ref m_cellX, size);
        Array.Resize(ref m_cellZ, size);
        Array.Resize(ref m_bucketOf, size);
        Array.Resize(ref m_sorted, size);
    }

    private static int CellOf(float value, float inverseCell)
    {
        var cell = MathF.Floor(value * inverseCell);
        return (int)Math.Clamp(cell, -1_000_000f, 1_000_000f);
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 83492791);
}
