using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed partial class CrowdSystem
{
    /// <summary>
    /// Ranges up to this many metres are found pairwise in the neighbour sweep; a longer one (rare) would widen the
    /// sweep for everyone, so its agent walks the grid on its own.
    /// </summary>
    private const float SweptRangeLimit = 4f;

    /// <summary>Per range hit of a step, in the order found: the agent whose range it is (high half), and the agent in it (slots).</summary>
    private long[] m_hits = new long[256];
    private int m_hitCount;

    /// <summary>Agents whose range is beyond <see cref="SweptRangeLimit"/> (slots), found one by one after the sweep.</summary>
    private int[] m_longRanges = new int[8];
    private int m_longRangeCount;
    private int[] m_rangeCursor = new int[64];
    private int[] m_rangeHits = new int[64];

    /// <summary>The neighbour sweep (pushes, contacts, ranges), then the long ranges; then the range hits are filed per agent.</summary>
    private void FindPairsAndPushes()
    {
        var stiffness = Math.Clamp(SeparationStiffness, 0f, 1f) * 0.5f;
        var matrix = m_physics.LayerCollisionMasks;
        Array.Clear(m_push, 0, m_count);
        ReleaseRangeAgents();
        var sweptRange = PrepareRanges(matrix);
        m_hitCount = 0;
        if (m_hits.Length < m_count * 8)
        {
            // Room for a dense crowd's ranges up front, so steady play does not grow it step by step.
            GrowHits(m_count * 16);
        }

        Sweep(stiffness, sweptRange);
        for (var k = 0; k < m_longRangeCount; k++)
        {
            FindLongRange(m_longRanges[k], matrix);
        }

        FileRangeHits();
    }

    /// <summary>
    /// Copies each agent's range, its range mask narrowed by the layer matrix, and the layers its own collides with
    /// into the sweep's lanes; long ranges go to their own list (their lanes get none). Returns the widest swept range.
    /// </summary>
    private float PrepareRanges(int[] matrix)
    {
        var widest = 0f;
        m_longRangeCount = 0;
        for (var s = 0; s < m_count; s++)
        {
            var i = m_laneAgent[s];
            var layers = matrix[m_layer[i]];
            var range = m_range[i];
            var mask = range > 0f ? m_rangeMask[i] & layers : 0;
            m_laneLayerMask[s] = layers;
            if (mask != 0 && range > SweptRangeLimit)
            {
                if (m_longRangeCount == m_longRanges.Length)
                {
                    Array.Resize(ref m_longRanges, m_longRangeCount * 2);
                }

                m_longRanges[m_longRangeCount++] = i;
                mask = 0;
            }

            range = mask != 0 ? range : 0f;
            m_laneRange[s] = range;
            m_laneRangeMask[s] = mask;
            widest = MathF.Max(widest, range);
        }

        return widest;
    }

    /// <summary>The agents in a long range, walked row by row over the columns the range covers.</summary>
    private void FindLongRange(int i, int[] matrix)
    {
        var range = m_range[i];
        var center = m_position[i] + new Vector3(0f, m_height[i] * 0.5f, 0f);
        var reach = range + m_maxRadius;
        if (!Columns(center, reach, out var x0, out var x1, out var z0, out var z1))
        {
            return;
        }

        var mask = m_rangeMask[i] & matrix[m_layer[i]];
        for (var row = z0; row <= z1; row++)
        {
            if (!RowSpan(center, reach, row, x0, x1, out var a, out var b))
            {
                continue;
            }

            // Candidates first without branching, then the exact test on the few that are near across the ground.
            var first = row * m_gridWidth;
            var start = m_cellStart[first + a];
            var stop = m_cellStart[first + b + 1];
            if (m_rangeHits.Length < stop - start)
            {
                m_rangeHits = new int[Math.Max(stop - start, m_rangeHits.Length * 2)];
            }

            var near = 0;
            var slots = m_rangeHits;
            for (var t = start; t < stop; t++)
            {
                var dx = center.X - m_laneX[t];
                var dz = center.Z - m_laneZ[t];
                var touch = range + m_laneRadius[t];
                var hit = ((mask & m_laneBit[t]) != 0) & (dx * dx + dz * dz <= touch * touch) & (m_laneAgent[t] != i);
                slots[near] = t;
                near += hit ? 1 : 0;
            }

            if (m_hitCount + near > m_hits.Length)
            {
                GrowHits(m_hitCount + near);
            }

            for (var k = 0; k < near; k++)
            {
                var t = slots[k];
                if (Touches(t, center, range))
                {
                    m_hits[m_hitCount++] = ((long)i << 32) | (uint)m_laneAgent[t];
                }
            }
        }
    }

    /// <summary>
    /// Sorts the step's hits by owner (counting, so each agent's keep the order found) into the lists that
    /// <see cref="CopyRange(CrowdAgent, Span{CrowdAgent})"/> reads, and keeps range pairs of agents with a handler for the events.
    /// </summary>
    private void FileRangeHits()
    {
        var count = m_count;
        var hits = m_hitCount;
        var counts = m_rangeCount;
        Array.Clear(counts, 0, count);
        var found = m_hits.AsSpan(0, hits);
        for (var k = 0; k < found.Length; k++)
        {
            counts[(int)(found[k] >> 32)]++;
        }

        var cursor = m_rangeCursor;
        var running = 0;
        for (var i = 0; i < count; i++)
        {
            m_rangeFirst[i] = running;
            cursor[i] = running;
            running += counts[i];
        }

        if (m_rangeFoundSlot.Length < hits)
        {
            m_rangeFoundSlot = new int[Math.Max(hits, m_hits.Length)];
        }

        var foundSlot = m_rangeFoundSlot;
        for (var k = 0; k < found.Length; k++)
        {
            var hit = found[k];
            foundSlot[cursor[(int)(hit >> 32)]++] = (int)hit;
        }

        m_rangeFoundCount = hits;
        for (var i = 0; i < count; i++)
        {
            if (m_hasHandler[i])
            {
                AddRangePairs(i);
            }
        }
    }

    /// <summary>Keeps the range pairs of an agent with a handler, for its enter and exit events.</summary>
    private void AddRangePairs(int i)
    {
        var first = m_rangeFirst[i];
        var end = first + m_rangeCount[i];
        var serial = (ulong)m_serial[i] << 32;
        for (var k = first; k < end; k++)
        {
            var j = m_rangeFoundSlot[k];
            m_pairs.Add(RangeKeyBit | serial | (uint)m_serial[j], m_agents[i], m_agents[j]);
        }
    }

    private void GrowHits(int needed)
    {
        Array.Resize(ref m_hits, Math.Max(needed, m_hits.Length * 2));
    }

    /// <summary>
    /// The range lists hold slots, which a removal renumbers: before the first removal after a step, each list's
    /// agents are taken down as references (read from then on, skipping those that left).
    /// </summary>
    private void KeepRangeAgents()
    {
        if (m_rangeAgentsKept)
        {
            return;
        }

        if (m_rangeFound.Length < m_rangeFoundCount)
        {
            m_rangeFound = new CrowdAgent[Math.Max(m_rangeFoundCount, m_rangeFound.Length * 2)];
        }

        for (var k = 0; k < m_rangeFoundCount; k++)
        {
            m_rangeFound[k] = m_agents[m_rangeFoundSlot[k]];
        }

        m_rangeAgentsKept = true;
    }

    /// <summary>Drops the references a removal made the last step keep, so agents that left are not held alive.</summary>
    private void ReleaseRangeAgents()
    {
        if (m_rangeAgentsKept)
        {
            Array.Clear(m_rangeFound, 0, m_rangeFoundCount);
            m_rangeAgentsKept = false;
        }

        m_rangeFoundCount = 0;
    }

    /// <summary>
    /// The columns of grid row <paramref name="row"/> (within [<paramref name="x0"/>, <paramref name="x1"/>]) that a
    /// circle of <paramref name="reach"/> around <paramref name="center"/> covers; false when it misses the row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool RowSpan(Vector3 center, float reach, int row, int x0, int x1, out int a, out int b)
    {
        var cell = m_gridCell;
        var low = (m_gridZ + row) * cell;
        var dz = MathF.Max(0f, MathF.Max(low - center.Z, center.Z - (low + cell)));

        // A hair wider than the circle: rounding at a column's edge must not drop a capsule the exact test keeps.
        reach += 1e-4f;
        var half = reach * reach - dz * dz;
        if (half < 0f)
        {
            a = b = 0;
            return false;
        }

        half = MathF.Sqrt(half);
        a = Math.Max(x0, CellOf(center.X - half, m_gridInverse) - m_gridX);
        b = Math.Min(x1, CellOf(center.X + half, m_gridInverse) - m_gridX);
        return a <= b;
    }
}
