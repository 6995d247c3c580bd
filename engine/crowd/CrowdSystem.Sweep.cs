using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

public sealed partial class CrowdSystem
{
    private const int Lanes = 4;

    /// <summary>
    /// What the neighbour sweep reads of each agent, in grid order (written with the grid; the range fields each
    /// step), one array per value so four candidates load at once; <see cref="Lanes"/> spare places at the end keep
    /// the last loads inside the arrays (lanes past a run are masked off).
    /// </summary>
    private float[] m_laneX = new float[64 + Lanes];
    private float[] m_laneZ = new float[64 + Lanes];
    private float[] m_laneRadius = new float[64 + Lanes];

    /// <summary>Feet and top of the capsule.</summary>
    private float[] m_laneBottom = new float[64 + Lanes];
    private float[] m_laneTop = new float[64 + Lanes];

    /// <summary>The ends of the capsule's axis (its segment), and the middle, where its range is centred.</summary>
    private float[] m_laneLow = new float[64 + Lanes];
    private float[] m_laneHigh = new float[64 + Lanes];
    private float[] m_laneMiddle = new float[64 + Lanes];
    private float[] m_laneRange = new float[64 + Lanes];
    private int[] m_laneRangeMask = new int[64 + Lanes];
    private int[] m_laneBit = new int[64 + Lanes];
    private int[] m_laneAgent = new int[64 + Lanes];

    /// <summary>The layers the agent's own collides with.</summary>
    private int[] m_laneLayerMask = new int[64 + Lanes];

    /// <summary>Writes the agent at slot <paramref name="i"/> into grid place <paramref name="s"/>'s lanes.</summary>
    private void FillLanes(int s, int i)
    {
        var p = m_position[i];
        var radius = m_radius[i];
        var height = m_height[i];
        var low = p.Y + radius;
        m_laneX[s] = p.X;
        m_laneZ[s] = p.Z;
        m_laneRadius[s] = radius;
        m_laneBottom[s] = p.Y;
        m_laneTop[s] = p.Y + height;
        m_laneLow[s] = low;
        m_laneHigh[s] = MathF.Max(low, p.Y + height - radius);
        m_laneMiddle[s] = p.Y + height * 0.5f;
        m_laneBit[s] = 1 << m_layer[i];
        m_laneAgent[s] = i;
    }

    private void GrowLanes(int size)
    {
        Array.Resize(ref m_laneX, size);
        Array.Resize(ref m_laneZ, size);
        Array.Resize(ref m_laneRadius, size);
        Array.Resize(ref m_laneBottom, size);
        Array.Resize(ref m_laneTop, size);
        Array.Resize(ref m_laneLow, size);
        Array.Resize(ref m_laneHigh, size);
        Array.Resize(ref m_laneMiddle, size);
        Array.Resize(ref m_laneRange, size);
        Array.Resize(ref m_laneRangeMask, size);
        Array.Resize(ref m_laneBit, size);
        Array.Resize(ref m_laneAgent, size);
        Array.Resize(ref m_laneLayerMask, size);
    }

    /// <summary>
    /// One sweep over each pair of neighbours (each agent walks those after it in grid order, within the widest of
    /// the contact and range reaches), four candidates at a time: each side's range takes the other when its capsule
    /// is inside (filed without branching: a hit is a coin toss the processor cannot predict), and the few that
    /// touch go on one by one: overlapping capsules push apart (half each), and make a contact when either side
    /// listens for the other's layer.
    /// </summary>
    private void Sweep(float stiffness, float sweptRange)
    {
        var maxRadius = m_maxRadius;
        // The loads below read Lanes places from each candidate on without checks: the arrays' spare places hold them.
        if (m_laneAgent.Length < m_count + Lanes)
        {
            throw new InvalidOperationException("crowd lanes shorter than the crowd");
        }

        ref var laneX = ref MemoryMarshal.GetArrayDataReference(m_laneX);
        ref var laneZ = ref MemoryMarshal.GetArrayDataReference(m_laneZ);
        ref var laneRadius = ref MemoryMarshal.GetArrayDataReference(m_laneRadius);
        ref var laneBit = ref MemoryMarshal.GetArrayDataReference(m_laneBit);
        ref var laneLow = ref MemoryMarshal.GetArrayDataReference(m_laneLow);
        ref var laneHigh = ref MemoryMarshal.GetArrayDataReference(m_laneHigh);
        ref var laneMiddle = ref MemoryMarshal.GetArrayDataReference(m_laneMiddle);
        ref var laneRange = ref MemoryMarshal.GetArrayDataReference(m_laneRange);
        ref var laneRangeMask = ref MemoryMarshal.GetArrayDataReference(m_laneRangeMask);
        ref var laneTop = ref MemoryMarshal.GetArrayDataReference(m_laneTop);
        ref var laneBottom = ref MemoryMarshal.GetArrayDataReference(m_laneBottom);
        ref var laneAgent = ref MemoryMarshal.GetArrayDataReference(m_laneAgent);
        var laneIndex = Vector128.Create(0, 1, 2, 3);
        var offset = Vector128.Create(ContactOffset);
        var ownRow = 0;
        for (var s = 0; s < m_count; s++)
        {
            var radius = m_laneRadius[s];
            var p = new Vector3(m_laneX[s], m_laneBottom[s], m_laneZ[s]);
            var reach = MathF.Max(radius + maxRadius + ContactOffset, sweptRange + maxRadius);
            if (!Columns(p, reach, out var x0, out var x1, out _, out var z1))
            {
                continue;
            }

            // Rows before this agent's own hold only agents earlier in grid order; the rows' spans are the square
            // around the reach (cheaper than fitting each to the circle: the tests reject the corners).
            while (m_cellStart[(ownRow + 1) * m_gridWidth] <= s)
            {
                ownRow++;
            }

            var i = m_laneAgent[s];
            var bit = m_laneBit[s];
            var mine = (long)i << 32;
            var px = Vector128.Create(p.X);
            var pz = Vector128.Create(p.Z);
            var py = Vector128.Create(p.Y);
            var selfTop = Vector128.Create(m_laneTop[s]);
            var selfRadius = Vector128.Create(radius);
            var middle = Vector128.Create(m_laneMiddle[s]);
            var low = Vector128.Create(m_laneLow[s]);
            var high = Vector128.Create(m_laneHigh[s]);
            var range = Vector128.Create(m_laneRange[s]);
            var rangeMask = Vector128.Create(m_laneRangeMask[s]);
            var selfBit = Vector128.Create(bit);
            var layerMask = Vector128.Create(m_laneLayerMask[s]);
            var pushSelf = Vector3.Zero;
            for (var row = ownRow; row <= z1; row++)
            {
                var first = row * m_gridWidth;
                var start = Math.Max(s + 1, m_cellStart[first + x0]);
                var stop = m_cellStart[first + x1 + 1];
                if (start >= stop)
                {
                    continue;
                }

                if (m_hitCount + 2 * (stop - start) + 2 * Lanes > m_hits.Length)
                {
                    GrowHits(m_hitCount + 2 * (stop - start) + 2 * Lanes);
                }

                var hitList = m_hits;
                var hits = m_hitCount;
                for (var t = start; t < stop; t += Lanes)
                {
                    var dx = Vector128.LoadUnsafe(ref laneX, (nuint)t) - px;
                    var dz = Vector128.LoadUnsafe(ref laneZ, (nuint)t) - pz;
                    var flat = dx * dx + dz * dz;
                    var otherRadius = Vector128.LoadUnsafe(ref laneRadius, (nuint)t);
                    var otherBit = Vector128.LoadUnsafe(ref laneBit, (nuint)t);
                    var valid = Vector128.LessThan(laneIndex, Vector128.Create(stop - t)).AsSingle();

                    // This agent's range takes the other when the nearest point of the other's capsule axis to the
                    // range's centre is within it; and the other way round.
                    var dy = middle - Vector128.MinNative(Vector128.MaxNative(middle, Vector128.LoadUnsafe(ref laneLow, (nuint)t)), Vector128.LoadUnsafe(ref laneHigh, (nuint)t));
                    var touch = range + otherRadius;
                    var mineHit = Vector128.LessThanOrEqual(flat + dy * dy, touch * touch)
                        & ~Vector128.Equals(rangeMask & otherBit, Vector128<int>.Zero).AsSingle() & valid;
                    var otherMiddle = Vector128.LoadUnsafe(ref laneMiddle, (nuint)t);
                    dy = otherMiddle - Vector128.MinNative(Vector128.MaxNative(otherMiddle, low), high);
                    touch = Vector128.LoadUnsafe(ref laneRange, (nuint)t) + selfRadius;
                    var otherHit = Vector128.LessThanOrEqual(flat + dy * dy, touch * touch)
                        & ~Vector128.Equals(Vector128.LoadUnsafe(ref laneRangeMask, (nuint)t) & selfBit, Vector128<int>.Zero).AsSingle() & valid;

                    var near = selfRadius + otherRadius + offset;
                    var contact = Vector128.LessThanOrEqual(flat, near * near) & valid
                        & ~Vector128.Equals(layerMask & otherBit, Vector128<int>.Zero).AsSingle()
                        & Vector128.LessThan(py, Vector128.LoadUnsafe(ref laneTop, (nuint)t))
                        & Vector128.LessThan(Vector128.LoadUnsafe(ref laneBottom, (nuint)t), selfTop);

                    var mineBits = (int)mineHit.ExtractMostSignificantBits();
                    var otherBits = (int)otherHit.ExtractMostSignificantBits();
                    var agents = Vector128.LoadUnsafe(ref laneAgent, (nuint)t);
                    var a0 = agents.GetElement(0);
                    var a1 = agents.GetElement(1);
                    var a2 = agents.GetElement(2);
                    var a3 = agents.GetElement(3);
                    hitList[hits] = mine | (uint)a0;
                    hits += mineBits & 1;
                    hitList[hits] = mine | (uint)a1;
                    hits += (mineBits >> 1) & 1;
                    hitList[hits] = mine | (uint)a2;
                    hits += (mineBits >> 2) & 1;
                    hitList[hits] = mine | (uint)a3;
                    hits += (mineBits >> 3) & 1;
                    hitList[hits] = ((long)a0 << 32) | (uint)i;
                    hits += otherBits & 1;
                    hitList[hits] = ((long)a1 << 32) | (uint)i;
                    hits += (otherBits >> 1) & 1;
                    hitList[hits] = ((long)a2 << 32) | (uint)i;
                    hits += (otherBits >> 2) & 1;
                    hitList[hits] = ((long)a3 << 32) | (uint)i;
                    hits += (otherBits >> 3) & 1;

                    var touching = contact.ExtractMostSignificantBits();
                    while (touching != 0)
                    {
                        var lane = BitOperations.TrailingZeroCount(touching);
                        touching &= touching - 1;
                        Touch(s, t + (int)lane, stiffness, ref pushSelf);
                    }
                }

                m_hitCount = hits;
            }

            m_push[i] += pushSelf;
        }
    }

    /// <summary>
    /// The agents at grid places <paramref name="s"/> and <paramref name="t"/> touch: overlapping, they push apart
    /// (the first one's share into <paramref name="pushSelf"/>); a contact when either side listens for the other.
    /// </summary>
    private void Touch(int s, int t, float stiffness, ref Vector3 pushSelf)
    {
        var i = m_laneAgent[s];
        var j = m_laneAgent[t];
        var sum = m_laneRadius[s] + m_laneRadius[t];
        var dx = m_laneX[t] - m_laneX[s];
        var dz = m_laneZ[t] - m_laneZ[s];
        var flat = dx * dx + dz * dz;
        if (flat < sum * sum)
        {
            var distance = MathF.Sqrt(flat);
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
            pushSelf -= push;
            m_push[j] += push;
        }

        if ((m_contactMask[i] & m_laneBit[t]) != 0 || (m_contactMask[j] & m_laneBit[s]) != 0)
        {
            var ka = m_serial[i];
            var kb = m_serial[j];
            var key = ka < kb ? ((ulong)ka << 32) | (uint)kb : ((ulong)kb << 32) | (uint)ka;
            m_pairs.Add(key, m_agents[i], m_agents[j]);
        }
    }
}
